using System.Diagnostics;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>Starts the game's executable in a window (the tests run under Xvfb) and reads back its screenshot.</summary>
static class WindowRun
{
    public static (int exitCode, string output) Run(params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them under xvfb-run -a.");
        var exe = typeof(Qelvar.Desktop.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("The game did not exit within a minute.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The screenshot's pixel at (x, y), y from the top.</summary>
    public static Color Pixel(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "The screenshot could not be read: " + png);
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static string TempPng() => Path.Combine(Path.GetTempPath(), "qelvar-test-" + Guid.NewGuid().ToString("N") + ".png");
}
