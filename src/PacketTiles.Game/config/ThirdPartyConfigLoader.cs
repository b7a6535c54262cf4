using System.Collections;

namespace PacketTiles.Game.Config;

/// <summary>An outside configuration service that may replace the document the loader fetched.</summary>
public interface ThirdPartyConfigLoader
{
    /// <summary>The document the service settled on, read after <see cref="loadConfig"/> has ended.</summary>
    string getConfig();

    /// <summary>A routine that fetches the service's document, starting from <paramref name="defaultConfig"/>.</summary>
    IEnumerator loadConfig(string defaultConfig, float timeout);
}
