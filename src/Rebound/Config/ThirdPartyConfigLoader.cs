// An external source of the configuration document that the loader may consult after parsing a document
// whose enableConfigLoader switch is on. The game itself supplies none.
using System.Collections;

namespace TavoGames.Config
{
    public interface ThirdPartyConfigLoader
    {
        /// <summary>The document text the source obtained in its last <see cref="loadConfig"/>.</summary>
        string getConfig();

        /// <summary>A routine the loader runs to its end; it must end by itself within about <paramref name="timeout"/> seconds.</summary>
        IEnumerator loadConfig(string defaultConfig, float timeout);
    }
}
