using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Game.Persistence;

/// <summary>
/// What a saved value may be. A file is outside input: a hand edit, another tool or an old bug can put
/// anything in it, and one bad number must never stop the game. Each loader collects what it mended per
/// file and field and says so once, after the load.
/// </summary>
public static class SaveChecks
{
    /// <summary>Half the lot's width: the ground ends here, and nothing saved can stand beyond it.</summary>
    public const float LotHalfSize = 44f;
    public const float LowestY = -0.5f;
    public const float HighestY = 12f;

    /// <summary>More money than any play can earn; a float beyond it has lost its cents anyway.</summary>
    public const float MaxCash = 10_000_000f;

    public static bool IsOnLot(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && Math.Abs(p.X) <= LotHalfSize && Math.Abs(p.Z) <= LotHalfSize && p.Y >= LowestY && p.Y <= HighestY;

    public static bool IsSaneMoney(float value) => float.IsFinite(value) && Math.Abs(value) <= MaxCash;

    /// <summary>The id a record's key gives: prefix then decimal digits, above 0. Null for any other key.</summary>
    public static int? IdFromKey(string key, string? prefix)
    {
        prefix ??= "";
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var digits = key.AsSpan(prefix.Length);
        if (digits.Length == 0 || digits[0] == '0') return null;
        foreach (char c in digits) if (c < '0' || c > '9') return null;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id > 0 ? id : null;
    }

    /// <summary>Collects mends by file and field, and writes one warning for each at the end.</summary>
    public sealed class Mends(string file)
    {
        private readonly Dictionary<string, (int Count, string What)> _byField = new(StringComparer.Ordinal);

        public void Add(string field, string what)
        {
            _byField.TryGetValue(field, out var seen);
            _byField[field] = (seen.Count + 1, seen.Count == 0 ? what : seen.What);
        }

        public int Count => _byField.Count;

        public void Report()
        {
            foreach (var (field, (count, what)) in _byField)
            {
                string records = count == 1 ? "1 record" : count.ToString(CultureInfo.InvariantCulture) + " records";
                Log.Warning($"Save file '{file}', field '{field}': {records} {what}.");
            }
            _byField.Clear();
        }
    }
}
