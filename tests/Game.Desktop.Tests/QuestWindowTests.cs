using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// A quest in the lobby's window: the sample quest started by the developer option, driven through the control
/// channel (quest=..., dialog=..., hero=..., houseState=..., language=...). Nobody walks on their own (--still).
/// </summary>
public class QuestWindowTests
{
    static bool Near(Raylib_cs.Color c, Color32 expected, int tolerance) =>
        Math.Abs(c.R - expected.r) <= tolerance && Math.Abs(c.G - expected.g) <= tolerance && Math.Abs(c.B - expected.b) <= tolerance;

    // The window is 540 x 960, the story canvas's 1080 x 1920 at half size. The dialogue's text lies in the panel
    // along the bottom, the portrait above the panel's left end.
    const int TextX = 40, TextY = 750, TextW = 460, TextH = 170;
    const int PortraitX = 30, PortraitY = 585, PortraitW = 150, PortraitH = 150;
    static readonly Color32 PortraitBackdrop = new(255, 219, 140, 255);

    static int TextPixels(string png) => WindowRun.CountPixels(png, TextX, TextY, TextW, TextH, c => Near(c, StoryScene.TextColor, 40));

    [Fact]
    public void A_dialogue_types_with_its_portrait_a_click_shows_it_whole_the_next_goes_on_and_after_the_switch_it_speaks_Russian()
    {
        using var game = WindowRun.Start("--still", "--quest", SampleStory.SampleQuest);
        var window = WindowRun.Window();
        var typing = game.WaitFor("quest=" + SampleStory.SampleQuest, "dialog=typing", "language=en_US");
        Assert.Equal("latin", typing["dialogScript"]);
        WindowRun.Click(game, window, 270, 300);
        var whole = game.WaitFor("dialog=typed");
        int full = int.Parse(whole["dialogChars"]);
        Assert.True(full > 100, $"only {full} characters shown after the click");
        var shot = game.Screenshot();
        int portrait = WindowRun.CountPixels(shot, PortraitX, PortraitY, PortraitW, PortraitH, c => Near(c, PortraitBackdrop, 30));
        Assert.True(portrait > 2000, $"only {portrait} pixels of the portrait's backdrop");
        Assert.True(TextPixels(shot) > 800, "the whole text is not drawn");

        game.Send("language " + LocalizationManager.Russian);
        game.WaitFor("language=" + LocalizationManager.Russian);
        WindowRun.Click(game, window, 270, 300);
        // The window closes; Hero walks to the house, which is repaired; then he speaks again, now in Russian.
        game.WaitFor("dialog=none");
        game.WaitFor("hero=3,5");
        game.WaitFor("houseState=Repaired");
        var russian = game.WaitFor("dialog=typed");
        Assert.Equal("cyrillic", russian["dialogScript"]);
        var drawn = game.Screenshot();
        int text = TextPixels(drawn);
        Assert.True(text > 500, $"only {text} text-coloured pixels of the Russian text");
        WindowRun.Click(game, window, 270, 300);
        game.WaitFor("quest=none", "dialog=none");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        Assert.Contains("\"Name\":\"SampleQuest\",\"Status\":2", File.ReadAllText(Path.Combine(game.DataFolder, QuestsResource.FileName)));
    }
}
