using System.Globalization;

namespace Emberline.Game.Frame;

/// <summary>Numbers into text the way the game prints them: invariant culture, shortest round-trip form.</summary>
public static class Fmt
{
    public static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
    public static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number before the first "_" of a name, read as a float (0 when it does not parse).</summary>
    public static float NumberOf(string name)
    {
        int cut = name.IndexOf('_');
        var head = cut < 0 ? name.AsSpan() : name.AsSpan(0, cut);
        return float.TryParse(head, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }
}
