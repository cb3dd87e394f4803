using System.Reflection;
using Qelvar.GameCore;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// One run of the game per test. Besides its world the game keeps per-run state in statics: the listeners of the
/// global events, the cells, the current session, the gravity locks, the last swap, the selected level, the screen
/// hooks of level play and the preferences. A test that leaves a level running leaves all of that behind, and the
/// next test's raises of the global events would reach the old level's board and the old test's listeners.
/// </summary>
static class GameRun
{
    /// <summary>The seed the shared random generator starts from in every test.</summary>
    public const int defaultSeed = 1;

    /// <summary>
    /// Ends the running game and starts a fresh one: the random generator restarted from the seed, a new current
    /// world (the live registry and the other per-world tables start over with it), no listener on the global
    /// events (not even the kept ones of the services), no cell, session, lock or selected level, the default screen
    /// hooks, empty preferences in memory, the system language of the locale variables, the frame cap and the network
    /// as at start, and nobody listening for push messages.
    /// </summary>
    public static World Restart(int seed = defaultSeed)
    {
        HostRandom.InitState(seed);
        var world = new World();
        Project.ClearAllDelegates();
        ISlotContent.gravityLockers.Clear();
        Slot.all.Clear();
        Slot.allActive.Clear();
        SessionInfo.current = null;
        LevelDesign.selected = null;
        MatchThreeSwapRule.lastSwaped.Clear();
        LevelScreen.Reset();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        Application.ResetSystemLanguage();
        Application.ResetDevice();
        PushMessaging.Reset();
        ShellServices.Reset();
        MatchThreeScene.NextLevel = 1;
        SystemInfo.ResetMemorySize();
        return world;
    }
}

/// <summary>
/// Applied to the whole test assembly: every test starts from the same random sequence, and the game is restarted
/// after every test, passed or failed, so nothing of its game reaches the tests after it. (The restart runs after
/// the test rather than before it, so that what a test class sets up in its constructor stays.)
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
sealed class FreshGameRunAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => HostRandom.InitState(GameRun.defaultSeed);

    public override void After(MethodInfo methodUnderTest) => GameRun.Restart();
}
