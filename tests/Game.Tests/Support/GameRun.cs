using System.Reflection;
using Qelvar.GameCore;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// One run of the game per test. The game's state lives with its world, which a test makes and enters
/// (<see cref="NewWorld"/>, <see cref="Restart"/>); besides it the process keeps its services in statics, which a
/// test may change and the next one must find as at start: the screen hooks of level play
/// (<see cref="LevelScreen"/>), the shell's calls (<see cref="ShellServices"/>), the preference store, the system
/// language, the device's figures and memory size, and the push-message listeners.
/// </summary>
static class GameRun
{
    /// <summary>The seed the random sequence starts from in every test.</summary>
    public const int defaultSeed = 1;

    // The worlds this thread's test entered with NewWorld, left when the test ends. A sync test runs on one thread.
    [ThreadStatic] static Stack<World.EnteredScope>? t_entered;

    /// <summary>
    /// Makes a world and enters it on this thread until the test ends (a world made during the test goes on with the
    /// test's random sequence). A world entered later is current until the test ends or that world is left.
    /// </summary>
    public static World NewWorld()
    {
        var world = GameRun.NewWorld();
        (t_entered ??= new()).Push(world.Enter());
        return world;
    }

    /// <summary>Leaves the worlds this thread's test entered, latest first; this thread then has no world.</summary>
    public static void LeaveWorlds()
    {
        if (t_entered is { } entered)
            while (entered.Count > 0) entered.Pop().Dispose();
        if (World.CurrentOrNull is { } left)
            throw new InvalidOperationException($"A world ({left.Roots.Count} root objects) is still entered after the test: leave every Enter().");
    }

    /// <summary>
    /// Starts a fresh game: the random sequence restarted from the seed, a new world entered for the rest of the test
    /// (the live registry and every per-world table start over with it), the default screen hooks, empty preferences
    /// in memory, the system language of the locale variables, the frame cap and the network as at start, and nobody
    /// listening for push messages.
    /// </summary>
    public static World Restart(int seed = defaultSeed)
    {
        ResetProcess(seed);
        return NewWorld();
    }

    /// <summary>The process's services as at start, and the random sequence of the next world from the seed.</summary>
    static void ResetProcess(int seed)
    {
        HostRandom.InitState(seed);
        LevelScreen.Reset();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        Application.ResetSystemLanguage();
        Application.ResetDevice();
        PushMessaging.Reset();
        ShellServices.Reset();
        MatchThreeScene.NextLevel = 1;
        SystemInfo.ResetMemorySize();
    }

    /// <summary>The end of a test: its worlds left, the process's services as at start.</summary>
    public static void End()
    {
        try { LeaveWorlds(); }
        finally { ResetProcess(defaultSeed); }
    }
}

/// <summary>
/// Applied to the whole test assembly: every test starts from the same random sequence, and its worlds are left and
/// the process's services put back after every test, passed or failed, so nothing of its game reaches the tests
/// after it. (The reset runs after the test rather than before it, so that what a test class sets up in its
/// constructor stays.)
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
sealed class FreshGameRunAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => HostRandom.InitState(GameRun.defaultSeed);

    public override void After(MethodInfo methodUnderTest) => GameRun.End();
}
