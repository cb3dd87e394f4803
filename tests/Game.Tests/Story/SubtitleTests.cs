/*
 * Checks how SRT subtitle text is parsed into timed blocks and how the displayer plays them.
 * SRTParser.Load gives the blocks, a parser's GetForTime picks the one for a moment, and
 * SubtitleDisplayer runs as a routine that fades between two labels until the text is over.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

public class SubtitleTests
{
    /// <summary>Two blocks; the second has two lines and no line break after its last.</summary>
    const string Fixture = "1\n00:00:01,000 --> 00:00:02,000\nHello\n\n2\n00:00:03,000 --> 00:00:04,000\nTwo lines\nof text";

    [Fact]
    public void Each_time_gets_its_block_the_blank_between_blocks_and_none_after_the_last()
    {
        // Index 0 marks the blank block given before and between the real ones, so 0.5 and 2.5
        // yield "0". Past the last block, and at time 0 itself, the result is null.
        var parser = new SRTParser(Fixture);
        var at = new[] { 0.5, 1.5, 2.5, 3.5, 4.5 }.Select(t => parser.GetForTime(t)?.Index.ToString() ?? "none").ToArray();
        Assert.Equal(new[] { "0", "1", "0", "2", "none" }, at);
        Assert.Null(parser.GetForTime(0));
    }

    [Fact]
    public void A_block_ended_by_an_empty_line_keeps_a_line_break_and_the_last_block_of_the_file_none()
    {
        var blocks = SRTParser.Load(Fixture)!;
        Assert.Equal(2, blocks.Count);
        // Lines are joined with "\r\n" whatever the source uses, and the empty line closing a
        // block leaves one such break at its end.
        Assert.Equal("Hello\r\n", blocks[0].Text);
        Assert.Equal("Two lines\r\nof text", blocks[1].Text);
        Assert.Equal((1.0, 2.0, 1.0), (blocks[0].From, blocks[0].To, blocks[0].Length));
    }

    /// <summary>
    /// The digits after the comma are a decimal fraction: "00:01:00,25" is 60 + 0.25 s and
    /// "01:00:00,5" is 3600.5 s. A line with two arrows is skipped as malformed, while missing
    /// spaces around the arrow are accepted.
    /// </summary>
    [Theory]
    [InlineData("1\r\n00:00:01,000 --> 00:00:02,500\r\nA\r\n", 1, 1.0, 2.5, "A\r\n")]
    [InlineData("1\r00:00:01,000 --> 00:00:02,500\rA", 1, 1.0, 2.5, "A")]
    // Lines before the number and a bad time line are skipped until good ones come.
    [InlineData("junk\n7\nnot a time\n00:01:00,25 --> 01:00:00,5\nLate", 7, 60.25, 3600.5, "Late")]
    [InlineData("3\n 00:00:02 --> 00:00:03,1 \nNo fraction", 3, 2.0, 3.1, "No fraction")]
    [InlineData("4\n00:00:01,000 --> 00:00:02,000 --> 00:00:03,000\n00:00:05,000-->00:00:06,000\nThird try", 4, 5.0, 6.0, "Third try")]
    public void Line_ends_of_every_kind_and_malformed_lines_are_read(string text, int index, double from, double to, string said)
    {
        var block = Assert.Single(SRTParser.Load(text)!);
        Assert.Equal((index, from, to, said), (block.Index, block.From, block.To, block.Text));
    }

    [Fact]
    public void A_missing_text_is_reported_and_gives_no_block()
    {
        using var log = new LogCapture();
        var parser = new SRTParser(null);
        Assert.Contains("Subtitle file is null", log.Errors);
        Assert.Null(parser.GetForTime(1));
    }

    [Fact]
    public void The_displayer_cross_fades_the_blocks_in_time_and_ends()
    {
        GameRun.NewWorld();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var displayer = canvas.SceneObject.AddComponent<SubtitleDisplayer>();
        displayer.Text = canvas.SceneObject.CreateChild("A").AddComponent<Text>();
        displayer.Text2 = canvas.SceneObject.CreateChild("B").AddComponent<Text>();
        displayer.FadeTime = 0.3f;
        using var log = new LogCapture();
        displayer.StartRoutine(displayer.Begin(Fixture));
        var shown = new List<int>();
        var world = displayer.World;
        // The last block ends at 4 s; the limit of 8 s of frames keeps a displayer that never ends
        // from hanging the test.
        for (int frame = 0; frame < 60 * 8 && !displayer.Ended; frame++)
        {
            world.Step(1f / 60f);
            // An index is noted when it differs from the one before, so many frames of one block
            // give a single entry.
            if (displayer.Shown is { } b && (shown.Count == 0 || shown[^1] != b.Index)) shown.Add(b.Index);
            if (displayer.Shown?.Index == 1 && world.Time.time > 0.6f + 1.6f)
            {
                // The labels take turns in the cross fade, so the block is looked for by its text.
                var label = displayer.Text!.text == "Hello\r\n" ? displayer.Text : displayer.Text2!;
                Assert.Equal("Hello\r\n", label.text);
                Assert.True(label.color.a > 0.9f, "the block is faded in");
            }
        }
        Assert.True(displayer.Ended, "the subtitles never ended");
        Assert.Equal(new[] { 0, 1, 0, 2 }, shown);
        Assert.Contains("Subtitles ended", log.Messages.Select(m => m.text));
        Assert.False(displayer.Text!.SceneObject.ActiveSelf);
        Assert.False(displayer.Text2!.SceneObject.ActiveSelf);
    }
}
