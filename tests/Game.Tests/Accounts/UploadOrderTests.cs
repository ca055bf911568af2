/*
 * Records letter results while the first upload of a child is held back in the backend, then
 * releases it and checks what reached the cloud or the log. The constructor signs a parent up,
 * PlayingWithFirstUploadHeld brings the game to the point where one upload is stuck, and Result
 * adds further results with rising timestamps. Frames must run after each step, because uploads
 * move on only as the game's frames do.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>Uploads of one child never overtake each other, so the cloud copy only moves forwards.</summary>
public sealed class UploadOrderTests : IDisposable
{
    private long _now = 1_900_000_000;
    private readonly AccountsWorld _w = new();
    private readonly string _uid;

    public UploadOrderTests()
    {
        // The lambda reads the field on each call, so the game's clock follows when Result moves
        // _now.
        Clock.Source = () => _now;
        _uid = _w.SignUp();
    }

    public void Dispose() => _w.DisposeAndDelete();

    private GameProgressData CloudRecord(string id)
    {
        var doc = _w.Read(_w.ChildrenOf(_uid).Document(id));
        Assert.True(doc.TryGetValue<string>("GameProgress", out var text));
        Assert.True(Json.TryDeserialize<GameProgressData>(text, out var r, out _));
        return r;
    }

    private void Result(int letter, int stars)
    {
        // Ten units per result give each record a newer timestamp than the one before.
        _now += 10;
        _w.Progress.UpdateLetterProgress(letter, GameController.LetterType.Uppercase, stars, GameController.DifficultyLevel.Easy, 0);
    }

    /// <summary>Noa plays; her first result's upload is held on the way, two frames on.</summary>
    private (string Child, HeldOperation Upload) PlayingWithFirstUploadHeld()
    {
        string noa = _w.AddChild(_uid, "Noa", gameProgress: "");
        _w.StartGame();
        _w.Profiles.SetSelectedChildProfile(_w.Gateway.CurrentParentProfile!.FindChild(noa));
        _w.Frames();

        // The hold is set after the child is selected and just before the first result, so that
        // this result's upload is the write it catches.
        var slow = _w.Backend.Hooks.HoldNext(OperationKind.SetDocument);
        Result(0, 1);
        _w.Frames(2);
        return (noa, slow);
    }

    [Fact]
    public void A_slow_upload_cannot_land_after_a_later_one_and_results_recorded_meanwhile_go_in_the_next()
    {
        var (noa, slow) = PlayingWithFirstUploadHeld();
        Result(1, 2);
        Result(2, 3);
        _w.Frames(3);
        slow.Release();
        _w.Frames(4);

        var cloud = CloudRecord(noa);
        Assert.Equal(new[] { 1, 2, 3 }, cloud.UppercaseProgress.Take(3).Select(e => e.EasyModeStars));
        // Three results put _now at 1,900,000,030; the cloud must carry the time of the last one,
        // not that of the held upload.
        Assert.Equal(_now, cloud.LastUpdatedTimestamp);
        Assert.Equal(_now, _w.Progress.ProgressData!.LastUpdatedTimestamp);
    }

    [Fact]
    public void A_waiting_upload_is_dropped_once_its_parent_signed_out()
    {
        var (_, slow) = PlayingWithFirstUploadHeld();
        Result(1, 2);
        // Logging out comes before the release, so the second result's upload is still waiting
        // when its parent leaves.
        _w.Gateway.Logout();
        _w.Frames();
        slow.Release();
        _w.Frames(3);

        Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to save progress to Firebase: " + FirebaseManager.NoUserText));
    }
}
