// The JSON records of the per-language translation files ("Lang/cn", "Lang/en") and of the language-name
// files ("Lang/name/…"), plus the per-language text adjustments a layout gives a LangText.
namespace TavoGames.i18n
{
    public class LocalizationData
    {
        public string fontPath = "";
        public List<LocalizationItem> items = new();
    }

    public class LocalizationItem
    {
        public string key = "";
        public string value = "";
    }

    public class LangNames
    {
        public List<string> names = new();
    }

    public class LangTextConfig
    {
        public string langName = "";
        public bool bestFit;
        /// <summary>0 keeps the control's size.</summary>
        public int fontSize;
        /// <summary>0 keeps the control's height.</summary>
        public int height;
    }
}
