using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>What an account operation handed to its callbacks, interleaved with the screen changes it caused.</summary>
public sealed class Outcome
{
    private readonly ScreenLog _screens;
    public readonly List<string> Events = new();
    public string? Success;
    public string? Error;
    public bool Ended => Success != null || Error != null;

    public Outcome(ScreenLog screens) => _screens = screens;

    public Action<string> Ok => text =>
    {
        Success = text;
        Events.Add("ok " + text);
    };

    public Action Confirmed => () =>
    {
        Success = "";
        Events.Add("confirmed");
    };

    public Action<string> Err => text =>
    {
        Error = text;
        Events.Add("error " + text);
    };

    /// <summary>The screen calls and callbacks in the order they happened.</summary>
    public IEnumerable<string> Timeline(int screensBefore = 0) => _screens.Calls.Skip(screensBefore).Concat(Events);
}

public static class AccountOps
{
    /// <summary>Runs frames until the operation has called back; fails the test when it never does.</summary>
    public static Outcome Run(AccountsWorld w, Action<FirebaseManager, Outcome> start)
    {
        var outcome = new Outcome(w.Screens);
        start(w.Gateway, outcome);
        Assert.True(w.RunUntil(() => outcome.Ended, 5), "the operation never called back");
        w.Frames(3);
        return outcome;
    }

    /// <summary>The error code of a sign-in with these details, or none when it succeeds; use it only where success fails the test.</summary>
    public static int? SignInCode(AccountsWorld w, string email, string password)
    {
        var signIn = w.AnyBackend.Auth.SignInAsync(email, password);
        Assert.True(w.RunUntil(() => signIn.IsCompleted));
        w.Frames(2);
        return signIn.IsCompletedSuccessfully ? null : (signIn.Exception!.GetBaseException() as AuthException)?.ErrorCode;
    }

    /// <summary>Straight from the database file: the rules would hide a left-over family from every other account.</summary>
    public static long CountRows(AccountsWorld w, string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(w.Folder, "backend", "backend.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }
}
