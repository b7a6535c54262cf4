using Microsoft.Extensions.Options;

namespace PacketTiles.Server.Options;

/// <summary>Collects the broken rules of one settings section, each naming its setting, its rule and its value.</summary>
internal sealed class SettingChecks(string section)
{
    private readonly List<string> _failures = [];

    public SettingChecks Require(bool holds, string setting, object value, string rule)
    {
        if (!holds)
        {
            _failures.Add($"{section}:{setting} {rule} (it is {value})");
        }
        return this;
    }

    public ValidateOptionsResult Result => _failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(_failures);
}
