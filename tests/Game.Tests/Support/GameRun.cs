using System.Reflection;
using Qelvar.GameCore;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// One run of the game per test. The game's state of a level lives with its world; besides it the process keeps the
/// screen hooks of level play, the preferences and the stand-ins of the platform's services in statics, which a test
/// may change and the next one must find as at start.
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
        // The game's state of a level (the listeners of the global events, the cells, the session, the gravity locks,
        // the last swap, the selected level) belongs to the world and starts over with the new one.
        var world = new World();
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
