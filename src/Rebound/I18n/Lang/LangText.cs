// Opt-in translation of a text control's own content through Lang, with per-language size adjustments the
// layout sets (best fit, font size, height) and a shared fallback font for non-Chinese languages.
using Rebound.Engine;
using Rebound.Engine.UI;

namespace TavoGames.i18n
{
    public class LangText : Component
    {
        public const string DefaultFontPath = "new";

        /// <summary>Loaded once, by the first LangText created under a non-Chinese language.</summary>
        private static readonly WorldLocal<LangFont?> defaultFontSlot = new();
        public static LangFont? defaultFont { get => defaultFontSlot.Value; set => defaultFontSlot.Value = value; }

        public Text? text;
        public List<LangTextConfig> langConfigs = new();

        /// <summary>The font this control was given (the engine's text draws with the renderer's fonts).</summary>
        public LangFont? AppliedFont { get; private set; }

        protected override void OnAwake()
        {
            var lang = Lang.Instance;
            if (defaultFont == null && lang.Language != "cn") defaultFont = LangFont.Load(DefaultFontPath);
            text = GetComponent<Text>();
            if (text == null)
            {
                Log.Warning("LangText on '" + Name + "' has no Text to translate.");
                return;
            }
            text.Content = lang.translate(text.Content);
            if (defaultFont != null) AppliedFont = defaultFont;
            var config = langConfigs.FirstOrDefault(c => c != null && c.langName == lang.Language);
            if (config == null) return;
            text.BestFit = config.bestFit;
            if (config.fontSize != 0) text.FontSize = config.fontSize;
            if (config.height != 0 && text.RectTransform is { } rt)
                rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, config.height);
        }
    }
}
