/*
 * Starts the game on a data folder with the embedded backend and checks which screen comes up,
 * which child is selected and what is left on disk. Tests that need an earlier run call FirstRun,
 * which signs a parent up, lets the test's seed add children, remembers one of them and closes
 * that world with its folder kept. The test then opens a second AccountsWorld on the same folder,
 * loads the main scene and runs frames until the awaited state appears. That second world deletes
 * the folder when it ends.
 */
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>Start-up with the embedded backend that the game creates in the persistent data folder.</summary>
public sealed class StartupTests
{
    [Fact]
    public void A_first_run_shows_the_language_choice()
    {
        var w = new AccountsWorld(embedded: true);
        try
        {
            w.Host.Runtime.LoadSceneNow(MainScene);
            Assert.True(w.RunUntil(() => w.Screens.Calls.Count > 0));
            Assert.Equal(new[] { "LANGUAGE_SELECTION" }, w.Screens.Calls);
            Assert.Equal(ProfileManager.NoProfileText, w.Screens.ShownName);
            // The database file in the world's own folder shows that the game created its backend
            // there by itself.
            Assert.True(File.Exists(Path.Combine(w.Folder, "backend", "backend.db")));
        }
        finally { w.DisposeAndDelete(); }
    }

    /// <summary>
    /// A first run on the embedded backend: a parent signs up, the seed adds the family and gives the child to
    /// remember; the world is then closed with its folder kept for the later run.
    /// </summary>
    private static (AccountsWorld First, string Child) FirstRun(Func<AccountsWorld, string, string> seed)
    {
        var first = new AccountsWorld(embedded: true);
        try
        {
            // This backend works on first.Folder, the folder the later run opens. It must be in
            // place before SignUp, so that the account is written to the database the later run
            // reads.
            BackendServices.Current = new EmbeddedBackend(first.Host.Runtime.MainThread,
                new EmbeddedBackendOptions { DataFolder = first.Folder, PasswordIterations = 1_000, VideoSource = null });
            // SignUp is evaluated before the seed is called, so the seed already gets the id of
            // the parent to add children under.
            string child = seed(first, first.SignUp());
            first.Remember(child);
            // The finally block closes this world before the caller receives it, so callers use
            // only its Folder.
            return (first, child);
        }
        finally { first.Dispose(); }
    }

    [Fact]
    public void A_later_run_of_a_signed_in_parent_lands_on_the_main_screen_with_the_remembered_child_merged()
    {
        var (first, noa) = FirstRun((w, uid) =>
        {
            // Tom is added first but not remembered, so landing on Noa shows that the remembered
            // id decides, not the order of the children.
            w.AddChild(uid, "Tom", picture: 1);
            string child = w.AddChild(uid, "Noa", picture: 2, gameProgress: Cloud(Record(500, firstHebrewEasyStars: 3)));
            w.WriteLocalFile(child, Record(400, firstHebrewEasyStars: 1));
            return child;
        });

        var later = new AccountsWorld(first.Folder, embedded: true);
        try
        {
            later.Host.Runtime.LoadSceneNow(MainScene);
            // The local file alone would give 400; 500 appears only once the cloud copy has been
            // taken in.
            Assert.True(later.RunUntil(() => later.Progress.ProgressData?.LastUpdatedTimestamp == 500));

            Assert.Equal(new[] { "MAIN_SCREEN" }, later.Screens.Calls);
            Assert.Equal(noa, later.Profiles.selectedChildProfile!.ChildId);
            Assert.Equal(3, later.Progress.ProgressData!.HebrewProgress[0].EasyModeStars);
            Assert.Equal(("Noa", later.Avatars[2]), (later.Screens.ShownName, later.Screens.ShownPicture));
            // The merged record must also reach the child's local file, which held timestamp 400
            // before this run.
            Assert.True(Json.TryDeserialize<GameProgressData>(File.ReadAllText(Path.Combine(later.Folder, noa + ProgressManager.FileSuffix)), out var file, out _));
            Assert.Equal(500, file.LastUpdatedTimestamp);
        }
        finally { later.DisposeAndDelete(); }
    }

    [Fact]
    public void A_damaged_database_is_repaired_the_family_is_told_on_screen_and_the_child_is_still_there()
    {
        var (first, noa) = FirstRun((w, uid) => w.AddChild(uid, "Noa", picture: 2));

        // Damage one page of the database (the id index): every row can still be read.
        string db = Path.Combine(first.Folder, "backend", "backend.db");
        long page;
        // Pooling is off so that disposing the connection really closes the file before its bytes
        // are overwritten below.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Mode=ReadOnly;Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'documents_by_id';";
            page = (long)cmd.ExecuteScalar()!;
        }
        using (var fs = new FileStream(db, FileMode.Open, FileAccess.Write))
        {
            // SQLite counts pages from 1, so with 4096-byte pages, page 5 would start at byte 4 *
            // 4096 = 16384.
            fs.Position = (page - 1) * 4096;
            fs.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        }

        var later = new AccountsWorld(first.Folder, embedded: true);
        try
        {
            later.Host.Runtime.LoadSceneNow(MainScene);
            Assert.True(later.RunUntil(() => later.Screens.Calls.Count > 0));
            Assert.Equal(new[] { "MAIN_SCREEN" }, later.Screens.Calls);
            Assert.Equal(noa, later.Profiles.selectedChildProfile!.ChildId);
            var told = Toast.For(later.Host.Runtime).Shown.Select(t => t.Text).ToList();
            Assert.Contains(told, t => t.Contains("damaged") && t.Contains("All of it was recovered"));
            // The pattern also matches the -wal and -shm companions of the set-aside copy, so they
            // are filtered out before counting one.
            Assert.Single(Directory.GetFiles(Path.Combine(later.Folder, "backend"), "backend.db.damaged-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        }
        finally { later.DisposeAndDelete(); }
    }
}
