/*
 * Loads the "Main" scene once for each sign-in state and checks which screen the routing puts on
 * top, and when. Seed prepares the stored state, the scene is loaded, and the test waits until the
 * transition cover is active, from which moment it measures time. It looks just before and just
 * after the expected switch, so a change made too early or too late fails. ShownScreens and
 * TopScreen read the result from the scene objects, while lastScreen and CurrentGameScreen give
 * the UI's own record of it.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>The first screen of the real "Main" scene for each sign-in state, switched at the transition's covered moment.</summary>
public sealed class MainSceneRoutingTableTests
{
    // When the closing wipe, the logo's growth, its hold and its shrinking have run.
    private const float Covered = 1.7f;
    /// <summary>
    /// Half the width of the window around the switch: the first look is at 1.7 - 0.05 = 1.65
    /// seconds, the second 2 * 0.05 later at 1.75.
    /// </summary>
    private const float Margin = 0.05f;

    /// <summary>
    /// The first two rows have no user, the others a signed-in parent. Seed turns a row into stored
    /// data, and Rows pairs it with the screen it must lead to.
    /// </summary>
    public enum Row
    {
        NoUserAfterEarlierSignIn,
        NoUserFirstRun,
        RememberedChildPresent,
        RememberedChildDeleted,
        ChildrenWithoutRememberedId,
        NoParentDocument,
        ParentWithoutChildren,
    }

    public static TheoryData<Row, GameScreens> Rows => new()
    {
        { Row.NoUserAfterEarlierSignIn, GameScreens.LOGIN_SCREEN },
        { Row.NoUserFirstRun, GameScreens.LANGUAGE_SELECTION },
        { Row.RememberedChildPresent, GameScreens.MAIN_SCREEN },
        { Row.RememberedChildDeleted, GameScreens.VIEW_PROFILE },
        { Row.ChildrenWithoutRememberedId, GameScreens.VIEW_PROFILE },
        { Row.NoParentDocument, GameScreens.CREATE_PROFILE },
        { Row.ParentWithoutChildren, GameScreens.CREATE_PROFILE },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_routed_screen_replaces_the_start_screen_under_the_cover(Row row, GameScreens expected)
    {
        var w = new FamilyWorld();
        try
        {
            string tom = Seed(w, row);

            w.Host.Runtime.LoadSceneNow(GameScenes.Main);
            // The waits below count from the moment the cover appears, not from the scene load, so
            // the time the routing itself needs does not shift them.
            Assert.True(w.RunUntil(() => Covering), "the routing never started a transition");

            w.Host.RunSeconds(Covered - Margin);
            // Still under the cover and before the switch: just the start screen is shown and the
            // history is empty.
            Assert.Equal(new[] { GameScreens.MAIN_SCREEN }, ShownScreens(w));
            Assert.Empty(w.Ui.lastScreen);

            w.Host.RunSeconds(2 * Margin);
            // The start screen is not in the history, so it stays shown underneath the routed one.
            Assert.Equal(new[] { GameScreens.MAIN_SCREEN, expected }.Distinct(), ShownScreens(w));
            Assert.Equal(expected, TopScreen(w));
            Assert.Equal(new[] { expected }, w.Ui.lastScreen);
            Assert.Equal(expected, w.Ui.CurrentGameScreen);

            switch (row)
            {
                case Row.RememberedChildPresent:
                    Assert.Equal(tom, w.Profiles.selectedChildProfile?.ChildId);
                    Assert.Equal("Tom", w.Ui.selectedProfileText!.text);
                    break;
                case Row.RememberedChildDeleted:
                    // An id that matches no child is removed from the settings, so the next start
                    // does not look for it again.
                    Assert.False(StoredSettings.HasKey(ProfileManager.SelectedProfileKey));
                    Assert.Null(w.Profiles.selectedChildProfile);
                    break;
                case Row.NoParentDocument:
                case Row.ParentWithoutChildren:
                    // The first child has to be made: the screen offers no way back.
                    Assert.False(w.Find(GameScreens.CREATE_PROFILE, "BackButton").gameObject.activeSelf);
                    break;
            }
        }
        finally { w.DisposeAndDelete(); }
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_once_and_leaves_the_start_screen()
    {
        // The test double is needed for its Hooks, which make a chosen backend operation fail.
        var w = new FamilyWorld(testDouble: true);
        try
        {
            w.Double.Hooks.FaultNext(OperationKind.CheckDependencies, "the database file is damaged");
            w.Host.Runtime.LoadSceneNow(GameScenes.Main);
            // 2.7 seconds is past the moment when a transition would have switched screens, so an
            // unchanged start screen shows that no routing took place.
            w.Host.RunSeconds(Covered + 1f);

            Assert.False(Covering);
            Assert.Equal(new[] { GameScreens.MAIN_SCREEN }, ShownScreens(w));
            Assert.Empty(w.Ui.lastScreen);
            // Exactly one error line may equal this text, spelling included; other error lines
            // would not fail the check.
            Assert.Single(w.Logs.Lines(LogLevel.Error), "Could not Resolve All Friebase Depencies");
            Assert.Null(w.Gateway.Auth);
        }
        finally { w.DisposeAndDelete(); }
    }

    /// <summary>Seeds the row's sign-in state and returns the id of the child named Tom, when there is one.</summary>
    private static string Seed(FamilyWorld w, Row row)
    {
        // The two signed-out rows differ in one setting: with the first-launch key the app opens
        // on login, without it on the language choice.
        switch (row)
        {
            case Row.NoUserAfterEarlierSignIn:
                StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1);
                return "";
            case Row.NoUserFirstRun:
                return "";
        }
        string uid = w.SeedParent(withDocument: row != Row.NoParentDocument);
        if (row is Row.NoParentDocument or Row.ParentWithoutChildren) return "";
        w.SeedChild(uid, "Noa", picture: 2);
        string tom = w.SeedChild(uid, "Tom", picture: 3);
        if (row == Row.RememberedChildPresent) w.Remember(tom);
        // An id that belongs to neither seeded child stands for one that was deleted since.
        if (row == Row.RememberedChildDeleted) w.Remember("DeletedChild00000000");
        return tom;
    }

    /// <summary>
    /// HasInstance is asked first, so Instance is not touched before the transition exists. A
    /// missing cover object counts as not covering.
    /// </summary>
    private static bool Covering
        => ScreenTransition.HasInstance && ScreenTransition.Instance!.objScreenTransition?.activeSelf == true;

    /// <summary>
    /// A slot's index in screensParent is the numeric value of its screen; empty slots are skipped.
    /// MAIN_SCREEN is sorted to the front, so the result can be compared with the pair of start
    /// screen and routed screen whatever their enum values are.
    /// </summary>
    private static GameScreens[] ShownScreens(FamilyWorld w)
        => Enumerable.Range(0, w.Ui.screensParent.Length)
            .Where(i => w.Ui.screensParent[i]?.activeSelf == true)
            .Select(i => (GameScreens)i)
            .OrderBy(id => id == GameScreens.MAIN_SCREEN ? 0 : 1)
            .ToArray();

    // Every slot covers the whole screen, so the last drawn one is what the child sees.
    private static GameScreens TopScreen(FamilyWorld w)
        => ShownScreens(w).MaxBy(id => w.Screen(id).transform.GetSiblingIndex());
}
