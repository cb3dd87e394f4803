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

    // The worlds this thread's tests entered with NewWorld, with the number of the test that entered each. A sync
    // test runs on one thread; its worlds stay entered until the next test begins or makes a world, so that the test
    // class's Dispose, which runs after the test's end, still builds and clears in them.
    [ThreadStatic] static Stack<(World.EnteredScope scope, int test)>? t_entered;
    static int s_test;

    /// <summary>
    /// Makes a world and enters it on this thread for the rest of the test (a world made during the test goes on with
    /// the test's random sequence). A world entered later is current until that one is left.
    /// </summary>
    public static World NewWorld()
    {
        LeaveEarlierTests();
        var world = new World();
        (t_entered ??= new()).Push((world.Enter(), s_test));
        return world;
    }

    /// <summary>Leaves the worlds that earlier tests entered on this thread, latest first.</summary>
    static void LeaveEarlierTests()
    {
        if (t_entered is not { } entered) return;
        while (entered.Count > 0 && entered.Peek().test != s_test) entered.Pop().scope.Dispose();
    }

    /// <summary>
    /// The start of a test, after its class's constructor: the worlds of earlier tests left (a world entered and
    /// never left by one is an error of that test), and the random sequence from the default seed.
    /// </summary>
    public static void Begin()
    {
        LeaveEarlierTests();
        bool ownWorld = t_entered is { Count: > 0 };
        if (!ownWorld && World.CurrentOrNull is { } stale)
            throw new InvalidOperationException(
                $"A world an earlier test entered ({stale.Roots.Count} root objects) is still entered: every Enter() must be left.");
        HostRandom.InitState(defaultSeed);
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
        SystemInfo.ResetMemorySize();
    }

    /// <summary>The end of a test: the process's services as at start (its worlds are left when the next test begins).</summary>
    public static void End()
    {
        s_test++;
        ResetProcess(defaultSeed);
    }
}

/// <summary>
/// Applied to the whole test assembly: every test starts from the same random sequence with no world of an earlier
/// test entered, and the process's services are put back after every test, passed or failed, so nothing of its game
/// reaches the tests after it. (The reset runs after the test rather than before it, so that what a test class sets up in its
/// constructor stays.)
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
sealed class FreshGameRunAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => GameRun.Begin();

    public override void After(MethodInfo methodUnderTest) => GameRun.End();
}
