// Range checks for every number in a configuration document. A value outside its range (or not a number at
// all: NaN, infinity) is logged and replaced by the field's default, so one mistyped value never soft-locks
// levels, wins them at once or freezes the game. Fields without a range of their own get a broad one.
using System.Collections;
using System.Globalization;
using System.Reflection;
using Rebound.Engine;

namespace TavoGames.Config
{
    public static class ConfigRanges
    {
        /// <summary>Allowed range by field name (the names are unique across the configuration records).</summary>
        private static readonly Dictionary<string, (double Min, double Max)> ranges = new(StringComparer.Ordinal)
        {
            ["labelRatio"] = (0, 100),
            ["adLoadInterval"] = (1, 3600),
            ["ReenterAdTime"] = (0, 86400),
            ["configLoaderTimeout"] = (0, 60),
            ["getRedPacketSuccessInterval"] = (1, 86400),
            ["getRedPacketFailInterval"] = (1, 86400),
            ["getRedPacketWaitInterval"] = (1, 86400),
            ["firstRedPacketInterval"] = (0, 86400),
            ["redPacketCloseEventNum"] = (0, 10000),
            ["redPacketOpenEventNum"] = (0, 10000),
            ["abroadCloseRedCpInterval"] = (0, 10000),
            ["loadTimeout"] = (0, 600_000),
            ["reportInterval"] = (1, 86400),
            ["noAdTipsNum"] = (0, 10000),
            // A block's life is scaled by this: at or below zero every level is won at once.
            ["blockLifeRecent"] = (0.1, 5),
            // Added to every level's ball count: negative soft-locks levels, huge freezes the game.
            ["startExtraBall"] = (0, 100),
        };

        /// <summary>The range any other number must keep.</summary>
        private static readonly (double Min, double Max) broad = (0, 1_000_000);

        /// <summary>Checks every number reachable from <paramref name="record"/> (fields, arrays, lists); returns how many were replaced.</summary>
        public static int Apply(object? record, string path = "config")
        {
            if (record == null) return 0;
            int replaced = 0;
            var type = record.GetType();
            object? defaults = null;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var ft = field.FieldType;
                var here = path + "." + field.Name;
                if (ft == typeof(int) || ft == typeof(float) || ft == typeof(double) || ft == typeof(long))
                {
                    double v = Convert.ToDouble(field.GetValue(record), CultureInfo.InvariantCulture);
                    var (min, max) = ranges.TryGetValue(field.Name, out var r) ? r : broad;
                    if (double.IsFinite(v) && v >= min && v <= max) continue;
                    defaults ??= Activator.CreateInstance(type);
                    var fallback = defaults != null ? field.GetValue(defaults) : Activator.CreateInstance(ft);
                    Log.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"Config value {here} = {v} is outside [{min}, {max}]; the default {fallback} is kept."));
                    field.SetValue(record, fallback);
                    replaced++;
                }
                else if (ft != typeof(string) && typeof(IEnumerable).IsAssignableFrom(ft))
                {
                    if (field.GetValue(record) is not IEnumerable items) continue;
                    int i = 0;
                    foreach (var item in items)
                    {
                        if (item != null && IsRecord(item.GetType())) replaced += Apply(item, $"{here}[{i}]");
                        i++;
                    }
                }
                else if (IsRecord(ft)) replaced += Apply(field.GetValue(record), here);
            }
            return replaced;
        }

        private static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && t.GetConstructor(Type.EmptyTypes) != null;
    }
}
