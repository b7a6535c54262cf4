using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace PacketTiles.Server.Security;

/// <summary>Encrypts the cookie key ring's keys with the personal-data key before they are stored.</summary>
internal sealed class DataKeyXmlEncryptor(PersonalDataProtector protector) : IXmlEncryptor
{
    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var element = new XElement("encryptedKey",
            new XComment(" encrypted with Security:DataKey "),
            new XElement("value", Convert.ToBase64String(protector.Encrypt(plain))));
        return new EncryptedXmlInfo(element, typeof(DataKeyXmlDecryptor));
    }
}

/// <summary>Opens what <see cref="DataKeyXmlEncryptor"/> stored; the key ring makes it by type, with the services.</summary>
internal sealed class DataKeyXmlDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var value = Convert.FromBase64String((string?)encryptedElement.Element("value") ?? "");
        var plain = services.GetRequiredService<PersonalDataProtector>().DecryptBytes(value);
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}
