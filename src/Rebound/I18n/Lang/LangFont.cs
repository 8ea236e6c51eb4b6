// A font resource found by path under the asset root (.ttf or .otf). The engine's text controls draw with the
// renderer's font set, so this records which font a language asks for; it does not change drawing on its own.
using Rebound.Engine.Assets;

namespace TavoGames.i18n
{
    public sealed class LangFont
    {
        private static readonly string[] Extensions = [".ttf", ".otf"];

        private LangFont(string path, string file) { Path = path; FilePath = file; }

        /// <summary>The resource path it was loaded by.</summary>
        public string Path { get; }
        public string FilePath { get; }

        /// <summary>The font at <paramref name="path"/>, or null when the path is empty or names no font file.</summary>
        public static LangFont? Load(string? path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var file = Resources.Locate(path, Extensions);
            return file == null ? null : new LangFont(path, file);
        }
    }
}
