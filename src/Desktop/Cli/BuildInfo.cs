using System.Reflection;

namespace Vexaldin.Desktop.Cli;

/// <summary>The version and commit this executable was built from, as the build wrote them into it.</summary>
public static class BuildInfo
{
    private static readonly Assembly Self = typeof(BuildInfo).Assembly;

    /// <summary>The version without the build metadata the SDK appends after a '+'.</summary>
    public static string Version { get; } = StripMetadata(
        Self.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? Self.GetName().Version?.ToString(3) ?? "0.0.0");

    public static string Commit { get; } = Self.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } c ? c : "unknown";

    /// <summary>What --version prints and the log starts with: <c>vexaldin 1.0.0 (commit abcdef1)</c>.</summary>
    public static string Line => $"vexaldin {Version} (commit {Commit})";

    internal static string StripMetadata(string informational)
    {
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
