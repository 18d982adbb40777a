using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// Which build of the game this is: the informational version the release script stamps
/// ("1.2.0+a1b2c3d..."), said as "Emberline 1.2.0 (build a1b2c3d4e5f6)" by --version and on the log's
/// first line.
/// </summary>
internal static class BuildInfo
{
    /// <summary>The most of a commit id worth showing.</summary>
    private const int BuildLength = 12;

    public static string Informational { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>What --version prints.</summary>
    public static string Line => Describe(Informational);

    /// <summary>The log's first line: the version and what it runs on.</summary>
    public static string LogLine => $"{Line} on {Platform}";

    /// <summary>The runtime identifier, the system, the runtime, and whether the code is native or compiled as it runs.</summary>
    public static string Platform =>
        $"{RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription}; {RuntimeInformation.FrameworkDescription}; "
        + (RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native") + ")";

    /// <summary>"Emberline VERSION (build ID)" from an informational version; the build part only when there is one.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
            return "Emberline (version unknown)";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
            return $"Emberline {informational}";
        string version = informational[..plus], build = informational[(plus + 1)..];
        if (build.Length > BuildLength && build.All(char.IsAsciiHexDigit))
            build = build[..BuildLength];
        if (version.Length == 0)
            version = "(version unknown)";
        return build.Length == 0 ? $"Emberline {version}" : $"Emberline {version} (build {build})";
    }
}
