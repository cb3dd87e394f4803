using System.Numerics;
using Qelvar.Desktop;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The game area keeps a portrait phone's shape in any window; the mouse is measured inside it.</summary>
public class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)]
    [InlineData(1000, 600, 331, 338)]
    [InlineData(1920, 1080, 656, 608)]
    [InlineData(400, 1000, 0, 400)]
    public void A_window_wider_than_a_phone_gets_bars_on_both_sides(int windowW, int windowH, int x, int width)
    {
        var v = GameViewport.Fit(windowW, windowH);
        Assert.Equal((x, 0, width, windowH), (v.X, v.Y, v.Width, v.Height));
        // The bars are even and the area's centre is the window's.
        Assert.True(Math.Abs(windowW - (v.X + v.Width) - v.X) <= 1);
        // A window point maps to game pixels with the origin at the area's lower left.
        Assert.Equal(new Vector2(0, windowH), v.WindowToGame(new Vector2(x, 0)));
        Assert.Equal(new Vector2(width, 0), v.WindowToGame(new Vector2(x + width, windowH)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(800, 0)]
    [InlineData(0, 600)]
    public void A_minimised_window_has_an_empty_game_area(int windowW, int windowH) =>
        Assert.True(GameViewport.Fit(windowW, windowH).IsEmpty);

    [Fact]
    public void A_wide_window_draws_the_game_between_black_bars_without_stretching()
    {
        using var game = WindowRun.Start("--demo", "--size", "1000x600");
        game.WaitFor("window=1000x600");
        var png = game.Screenshot();
        var left = WindowRun.Pixel(png, 320, 300);
        var right = WindowRun.Pixel(png, 680, 300);
        Assert.Equal((0, 0, 0), (left.R, left.G, left.B));
        Assert.Equal((0, 0, 0), (right.R, right.G, right.B));
        var inside = WindowRun.Pixel(png, 340, 300);
        Assert.NotEqual((0, 0, 0), (inside.R, inside.G, inside.B));
        // The round chip stays round: as wide as it is high.
        int wide = WindowRun.CountPixels(png, 0, 300, 1000, 1, IsChip);
        int high = WindowRun.CountPixels(png, 500, 0, 1, 600, IsChip);
        Assert.True(wide > 20 && Math.Abs(wide - high) <= 2, $"the chip is {wide} wide and {high} high");
        game.Quit();
    }

    static bool IsChip(Raylib_cs.Color c) => c.R == DemoScene.ChipColor.r && c.G == DemoScene.ChipColor.g && c.B == DemoScene.ChipColor.b;

    [Fact]
    public void A_click_in_a_wide_window_reaches_the_button_under_the_mouse()
    {
        using var game = WindowRun.Start("--demo", "--size", "1000x600");
        game.WaitFor("window=1000x600", "clicks=0", "pointer=up");
        // The 1080 x 1920 overlay is drawn in the 338 x 600 game area from x = 331.
        float scale = 600f / 1920f;
        var b = DemoOverlay.ButtonRect;
        int cx = 331 + (int)((b.x + b.width / 2) * scale), cy = (int)((b.y + b.height - 30) * scale);
        WindowRun.Click(game, WindowRun.Window(), cx, cy);
        game.WaitFor("clicks=1");
        var png = game.Screenshot();
        var pixel = WindowRun.Pixel(png, cx, cy);
        var clicked = DemoOverlay.ClickedColor;
        Assert.True(Math.Abs(pixel.R - clicked.r) <= 12 && Math.Abs(pixel.G - clicked.g) <= 12 && Math.Abs(pixel.B - clicked.b) <= 12,
            $"the button shows ({pixel.R}, {pixel.G}, {pixel.B}), not the clicked colour");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
