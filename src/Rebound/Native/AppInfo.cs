// Facts about the running app that the configuration needs: its version string (part of the configuration
// address) and the system language. The build sets InvariantGlobalization, so the language is read from the
// desktop's locale variables rather than from the current culture; a launcher or a test may set either.
using System.Reflection;

namespace tavo
{
    public static class AppInfo
    {
        private static string? version;
        private static string? systemLanguage;

        /// <summary>The app's version, e.g. "1.0.0": the informational version of the entry assembly without build metadata.</summary>
        public static string Version
        {
            get => version ??= ReadVersion();
            set => version = value;
        }

        /// <summary>The system language as a locale name ("zh_CN", "en-US"); "" when unknown.</summary>
        public static string SystemLanguage
        {
            get => systemLanguage ??= ReadSystemLanguage();
            set => systemLanguage = value;
        }

        /// <summary>Chinese in any script or region.</summary>
        public static bool IsSystemLanguageChinese
        {
            get
            {
                var lang = SystemLanguage;
                return lang.Equals("zh", StringComparison.OrdinalIgnoreCase)
                    || lang.StartsWith("zh_", StringComparison.OrdinalIgnoreCase)
                    || lang.StartsWith("zh-", StringComparison.OrdinalIgnoreCase)
                    || lang.StartsWith("zh.", StringComparison.OrdinalIgnoreCase);
            }
        }

        /// <summary>Reads both facts again on next access (tests).</summary>
        public static void Reset() { version = null; systemLanguage = null; }

        private static string ReadVersion()
        {
            var asm = Assembly.GetEntryAssembly();
            var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                int plus = info.IndexOf('+');
                return plus >= 0 ? info[..plus] : info;
            }
            var v = asm?.GetName().Version;
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
        }

        private static string ReadSystemLanguage()
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX") return value;
            }
            return "";
        }
    }
}
