using System.Diagnostics;
using System.Runtime.CompilerServices;
using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>Steps a world while work off the main thread (downloads, file reads) goes on in real time.</summary>
static class RealTime
{
    /// <summary>
    /// Steps frames of 1/60 s, with a short sleep between them, until the condition holds; fails naming the
    /// condition when it does not within the real seconds given.
    /// </summary>
    public static void RunUntil(World world, Func<bool> condition, double seconds = 20,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"`{what}` not reached within {seconds} s");
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }
}
