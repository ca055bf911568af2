/*
 * Checks how QX_Singleton finds, creates, keeps and gives up its instance over a run. Its state is
 * static for each component type, so it outlives scenes and even worlds, and the tests follow it
 * through scene changes, destruction, shutdown and a fresh start.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_is_created_once_named_after_its_type_and_survives_scene_changes()
    {
        using var w = new OverlayWorld();
        Assert.False(QX_Singleton<QX_HUD>.HasInstance);
        // IsDestroyed is already true before anything was created, so it cannot tell a destroyed
        // instance from one never asked for. Reading these two flags does not build one.
        Assert.True(QX_Singleton<QX_HUD>.IsDestroyed);

        var hud = QX_Singleton<QX_HUD>.Instance;
        Assert.NotNull(hud);
        Assert.Equal("QX_HUD", hud.gameObject.Name);
        Assert.Same(hud, QX_Singleton<QX_HUD>.Instance);

        SceneManager.LoadScene(OverlayWorld.SceneB);
        w.Host.Frames(2);
        Assert.Equal(OverlayWorld.SceneB, w.ActiveScene);
        Assert.True(hud.IsAlive());
        Assert.Same(hud, QX_Singleton<QX_HUD>.Instance);
        // Inactive objects are included so that a hidden duplicate would be counted too.
        Assert.Single(EngineObject.FindObjectsOfType<QX_HUD>(includeInactive: true));
    }

    [Fact]
    public void Lookup_takes_the_first_active_object_before_creating_one()
    {
        using var w = new OverlayWorld();
        // The hidden object is made first, so a lookup that ignored the active state could return
        // it instead. The final count of 2 shows that no third one was built.
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<QX_Popup>();
        var placed = new GameObject("Placed").AddComponent<QX_Popup>();

        Assert.Same(placed, QX_Singleton<QX_Popup>.Instance);
        Assert.Equal(2, EngineObject.FindObjectsOfType<QX_Popup>(includeInactive: true).Count);
    }

    [Fact]
    public void After_the_instance_is_destroyed_nothing_is_found_or_built_again()
    {
        using var w = new OverlayWorld();
        var first = QX_Singleton<QX_Popup>.Instance!;
        EngineObject.Destroy(first.gameObject);
        // Destruction takes effect during a frame, so one must run before the lookup.
        w.Host.Frame();

        Assert.Null(QX_Singleton<QX_Popup>.Instance);
        // Even an active object placed afterwards is not picked up. Once its instance is
        // destroyed, the singleton stays empty for the rest of the run, which stops late callers
        // from reviving it.
        new GameObject("Late").AddComponent<QX_Popup>();
        Assert.Null(QX_Singleton<QX_Popup>.Instance);
        Assert.False(QX_Singleton<QX_Popup>.HasInstance);
    }

    [Fact]
    public void Quitting_empties_the_instance_and_a_new_run_starts_clean()
    {
        using (var w = new OverlayWorld())
        {
            Assert.NotNull(QX_Singleton<DataPrivacy>.Instance);
            // Shut down inside the world's lifetime, so the lookup below runs after the quit but
            // before Dispose.
            w.Host.Runtime.Shutdown();
            Assert.Null(QX_Singleton<DataPrivacy>.Instance);
            Assert.Empty(EngineObject.FindObjectsOfType<DataPrivacy>(includeInactive: true));
        }
        // The previous run ended with its quit and destroy steps; this run finds or creates its own.
        using var next = new OverlayWorld();
        var instance = QX_Singleton<DataPrivacy>.Instance;
        Assert.NotNull(instance);
        Assert.True(instance.IsAlive());
    }
}
