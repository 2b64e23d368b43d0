/*
 * Puts a folder, pipe, device or oversized file where the consent file belongs, then takes
 * HouseConsent through loading, update and answer. The odd thing must be moved aside and a regular
 * file with the answer written in its place.
 */
using Tessel.Ads;
using Tessel.Engine;
using Tessel.Engine.Tests;

namespace Tessel.Tests.Ads;

/// <summary>What stands where <c>consent.json</c> belongs when it is no consent file the game wrote.</summary>
public sealed class ConsentFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-consent-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableTheory]
    [InlineData(OddFiles.Folder, "folder")]
    [InlineData(OddFiles.Fifo, "not a regular file")]
    [InlineData(OddFiles.Zero, "not a regular file")]
    [InlineData(OddFiles.Huge, "larger than")]
    public void Something_other_than_a_consent_file_is_set_aside_with_one_warning_and_the_answer_is_kept(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || kind == OddFiles.Folder, "pipes and /dev/zero as on Linux");
        new HeadlessHost();
        var path = Path.Combine(_dir, "consent.json");
        OddFiles.Make(path, kind, 64 * 1024);
        // Empties the log, so that the single line expected below covers loading, update and
        // answer together.
        Log.TakeRecent();

        HouseConsent? consent = null;
        // Reading a pipe without a writer or /dev/zero to its end would never finish, so the load
        // runs under a guard against hanging.
        OddFiles.RunsWithoutHanging(path, () => consent = new HouseConsent(path, "DE", "device"));
        Assert.Equal(ConsentStatus.Unknown, consent!.Status);
        consent.Update(new ConsentRequest(false, DebugGeography.Disabled, []), _ => { });
        consent.Answer(true);

        var line = Assert.Single(Log.TakeRecent());
        Assert.Contains("consent file not readable", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_dir, "consent.json.damaged-*"));
        Assert.Equal(StoredFile.Kind.Regular, StoredFile.KindOf(path));
        Assert.Contains("\"accepted\":true", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
