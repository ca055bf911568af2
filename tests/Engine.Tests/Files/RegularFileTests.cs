using static LetterTrail.Engine.Tests.Files.SpecialFiles;

namespace LetterTrail.Engine.Tests.Files;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lt-files-" + Guid.NewGuid().ToString("N"));

    public RegularFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind, so that cleanup
        // doesn't fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<Kind, FileReadStatus> Kinds()
    {
        var data = new TheoryData<Kind, FileReadStatus>
        {
            { Kind.Garbage, FileReadStatus.Read },
            { Kind.Empty, FileReadStatus.Read },
            { Kind.Directory, FileReadStatus.NotRegular },
            { Kind.Fifo, FileReadStatus.NotRegular },
            { Kind.Huge, FileReadStatus.TooLarge },
        };
        if (PermissionsApply) data.Add(Kind.Unreadable, FileReadStatus.Unreadable);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_regular_file_within_the_cap_is_read_and_nothing_blocks(Kind kind, FileReadStatus expected)
    {
        string path = Path.Combine(_dir, "f");
        Place(path, kind, hugeBytes: 100L * 1024 * 1024);
        // Opening a fifo that has no writer blocks, so the read runs under a time limit and must
        // refuse the path by its type before opening it for reading.
        var read = WithinSeconds(5, () => RegularFile.ReadText(path, 64 * 1024));
        Assert.Equal(expected, read.Status);
        if (!read.IsRead) Assert.NotEmpty(read.Problem);
    }

    [Fact]
    public void A_missing_file_a_link_to_a_file_and_a_bom_read_as_expected()
    {
        string target = Path.Combine(_dir, "target");
        File.WriteAllText(target, "שלום", new System.Text.UTF8Encoding(true));
        File.CreateSymbolicLink(Path.Combine(_dir, "link"), target);

        Assert.Equal(FileReadStatus.Missing, RegularFile.ReadText(Path.Combine(_dir, "none"), 10).Status);
        // A path that runs through a regular file can't exist, and it must count as Missing just
        // like a plain absent name.
        Assert.Equal(FileReadStatus.Missing, RegularFile.ReadText(Path.Combine(target, "under-a-file"), 10).Status);
        Assert.Equal("שלום", RegularFile.ReadText(Path.Combine(_dir, "link"), 100).Text);
        // The cap isn't counted in characters: the text has 4, but on disk it takes 3 bytes of
        // byte-order mark and 4 × 2 bytes of Hebrew, 11 in all, so a cap of 4 is exceeded.
        Assert.Equal(FileReadStatus.TooLarge, RegularFile.ReadText(target, 4).Status);
    }

    [Fact]
    public void Setting_aside_never_replaces_an_earlier_file_set_aside()
    {
        string path = Path.Combine(_dir, "p.json");
        var asides = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // SetAside moves the file away, so the path is free and must be written again in each
            // round.
            File.WriteAllText(path, "damaged " + i);
            asides.Add(RegularFile.SetAside(path, "corrupt", out _)!);
        }
        Assert.Equal(path + ".corrupt", asides[0]);
        Assert.Equal(3, asides.Distinct().Count());
        Assert.Equal(new[] { "damaged 0", "damaged 1", "damaged 2" }, asides.Select(File.ReadAllText));
        Assert.False(File.Exists(path));

        // The name ending in .corrupt is already taken by a file, so the folder must go to another
        // name and still be a folder there.
        Directory.CreateDirectory(path);
        Assert.True(Directory.Exists(RegularFile.SetAside(path, "corrupt", out _)));
    }

    [Fact]
    public void Stale_temporaries_of_atomic_writes_are_removed_and_nothing_else()
    {
        string keep = Path.Combine(_dir, "settings.json");
        SafeFiles.WriteAllTextAtomic(keep, "{}");
        string[] stale =
        {
            ".settings.json." + Guid.NewGuid().ToString("N") + ".tmp",
            ".abc_gameProgress.json." + Guid.NewGuid().ToString("N") + ".tmp",
        };
        // Near misses of the pattern: no name and id, no leading dot, 32 characters that aren't
        // hex digits, and an id of 4 digits where 32 are needed.
        string[] others = { ".hidden.tmp", "notes.tmp", ".x." + new string('g', 32) + ".tmp", ".settings.json.1234.tmp" };
        foreach (var name in stale.Concat(others)) File.WriteAllText(Path.Combine(_dir, name), "half");

        Assert.Equal(2, SafeFiles.RemoveStaleTemporaries(_dir));
        Assert.All(stale, n => Assert.False(File.Exists(Path.Combine(_dir, n))));
        Assert.All(others.Append("settings.json"), n => Assert.True(File.Exists(Path.Combine(_dir, n))));
    }

    [Fact]
    public void The_folder_lock_refuses_a_second_holder_until_the_first_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(_dir, out var first, out _));
        // The second attempt comes from the same process, so the lock has to exclude holders
        // within a process too.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_dir, out var second, out var problem));
        Assert.Null(second);
        Assert.Contains("already running", problem);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(_dir, out var third, out _));
        third!.Dispose();

        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        Assert.Equal(DataFolderLock.Outcome.Unusable, DataFolderLock.TryAcquire(file, out _, out _));
    }
}
