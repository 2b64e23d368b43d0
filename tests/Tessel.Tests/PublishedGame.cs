namespace Tessel.Tests;

/// <summary>
/// The native binary that <c>dotnet publish src/Tessel -c Release</c> leaves in the repository
/// (CI publishes before it tests); its tests skip, saying so, where none has been published.
/// </summary>
internal static class PublishedGame
{
    /// <summary>Where the publish puts the binary, below the repository's root.</summary>
    public const string RelativePath = "src/Tessel/bin/Release/net10.0/linux-x64/publish/Tessel";

    public static string Path => System.IO.Path.Combine(SourceFile.RepositoryRoot, RelativePath);

    /// <summary>Why the binary's tests cannot run here, or null.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "the published binary is built for Linux"
        : !File.Exists(Path) ? $"no published binary at {RelativePath}: run `dotnet publish src/Tessel -c Release` first"
        : null;
}
