using System.Globalization;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The lobby's home in the window, driven through the game's control channel: the test waits for the states it
/// reports (home=ready, house=X,Y, chooser=NAME, view=X,Y,ZOOM, gesture=...) and asks for screenshots, so nothing
/// races a frame count. Nobody walks (--still).
/// </summary>
public class HomeWindowTests
{
    /// <summary>The game in its lobby over a data folder of its own, with this saved home (or none).</summary>
    static WindowRun.Game StartHome(string? savedHome) => WindowRun.Start(folder =>
    {
        if (savedHome is not null) File.WriteAllText(Path.Combine(folder, IsoResource.FileName), savedHome);
    }, "--still");

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The camera's x of a "view=X,Y,ZOOM" word.</summary>
    static float ViewX(string view) => float.Parse(view.Split(',')[0], CultureInfo.InvariantCulture);

    /// <summary>The share of the pixels of a rectangle that differ clearly between two screenshots.</summary>
    static float ChangedShare(string a, string b, int x, int y, int w, int h)
    {
        var (aw, _, ap) = WindowRun.ReadAll(a);
        var (bw, _, bp) = WindowRun.ReadAll(b);
        int changed = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                var c = ap[j * aw + i];
                var d = bp[j * bw + i];
                if (Math.Abs(c.R - d.R) + Math.Abs(c.G - d.G) + Math.Abs(c.B - d.B) > 40) changed++;
            }
        return (float)changed / (w * h);
    }

    [Fact]
    public void A_drag_moves_the_picture_of_the_home()
    {
        using var game = StartHome(null);
        string start = game.WaitFor("home=ready", "gesture=Nothing")["view"];
        var window = WindowRun.Window();
        var still1 = game.Screenshot();
        var still2 = game.Screenshot();
        WindowRun.Xdotool("mousemove", "--window", window, "200", "650");
        WindowRun.Xdotool("mousedown", "1");
        game.WaitFor("pointer=down", "gesture=CameraMove");
        for (int i = 1; i <= 8; i++)
            WindowRun.Xdotool("mousemove", "--window", window, Arg(200 + i * 10), Arg(650 - i * 5));
        game.WaitFor(s => s.GetValueOrDefault("view") is { } view && view != start, "the view following the drag");
        WindowRun.Xdotool("mouseup", "1");
        var moved = game.WaitFor(s => s.GetValueOrDefault("pointer") == "up" && s.GetValueOrDefault("gesture") == "Nothing"
            && s.GetValueOrDefault("view") is { } view && view != start, "the drag's end");
        var dragged = game.Screenshot();
        // A drag to the right takes the camera to the left: the map follows the finger.
        Assert.True(ViewX(moved["view"]) < ViewX(start), $"view {start} became {moved["view"]}");
        // The home sits still without input, and the drag moved it (the area below the HUD's bar).
        Assert.True(ChangedShare(still1, still2, 0, 120, 540, 800) < 0.01f, "the home moved without a drag");
        float share = ChangedShare(still1, dragged, 0, 120, 540, 800);
        Assert.True(share > 0.05f, $"only {share:P1} of the picture changed after the drag");
    }

    [Fact]
    public void A_long_press_on_the_house_opens_the_chooser()
    {
        using var game = StartHome("{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Repaired\"}],\"PersonObjectsData\":[]}");
        var ready = game.WaitFor(s => s.GetValueOrDefault("home") == "ready" && s.GetValueOrDefault("house") is { } point
            && point != "none", "the home ready with its house");
        Assert.Equal("none", ready["chooser"]);
        var house = ready["house"].Split(',');
        var window = WindowRun.Window();
        var before = game.Screenshot();
        WindowRun.Xdotool("mousemove", "--window", window, house[0], house[1]);
        WindowRun.Xdotool("mousedown", "1");
        try
        {
            game.WaitFor("chooser=House");
        }
        finally
        {
            WindowRun.Xdotool("mouseup", "1");
        }
        var open = game.Screenshot();
        // The panel covers the bottom of the screen in its colour.
        var (w, h, pixels) = WindowRun.ReadAll(open);
        var panel = HomeScene.PanelColor;
        int inPanel = 0, total = 0;
        for (int j = h - 470; j < h - 30; j += 4)
            for (int i = 40; i < w - 40; i += 4, total++)
            {
                var c = pixels[j * w + i];
                if (Math.Abs(c.R - panel.r) + Math.Abs(c.G - panel.g) + Math.Abs(c.B - panel.b) < 40) inPanel++;
            }
        Assert.True(inPanel > total / 3, $"{inPanel} of {total} pixels at the bottom have the panel's colour");
        Assert.True(ChangedShare(before, open, 40, h - 470, w - 80, 440) > 0.3f, "the bottom of the screen did not change");
    }
}
