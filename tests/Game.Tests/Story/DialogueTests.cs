/*
 * Exercises the story's windows: plain, one-person and two-person dialogues, text input, the black
 * circle, comics and the phone call. A test registers texts or pictures in the fixture, opens a
 * window through its controller, then moves game time with Step or Run and sends taps by hand.
 * Timing checks depend on typing advancing one character a frame at 60 frames a second. Callbacks
 * are counted or listed, because when and how often they fire is what lets a story go on.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

public class DialogueTests : IDisposable
{
    readonly StoryFixture _story = new();

    public void Dispose() => _story.Dispose();

    /// <summary>120 characters in words, so every line the window's layout makes breaks at a space.</summary>
    static readonly string Words = string.Concat(Enumerable.Repeat("word ", 23)) + "ends.";

    /// <summary>
    /// Looks the window up in the controller's children, so call it after a dialogue has been
    /// shown.
    /// </summary>
    SimpleDialog Plain() => _story.Dialogues.SceneObject.GetComponentInChildren<SimpleDialog>()!;

    [Fact]
    public void A_text_is_typed_one_character_a_frame_and_taps_show_it_whole_then_go_on_once()
    {
        // 23 times "word " is 115 characters and "ends." adds 5; the frame counts below depend on
        // this 120.
        Assert.Equal(120, Words.Length);
        _story.Texts["hello"] = Words;
        int calls = 0;
        _story.Dialogues.ShowSimpleDialog("hello", () => calls++);
        var dialog = Plain();
        Assert.Same(dialog, _story.Dialogues.CurrentDialog);
        // Still 120 although the layout broke lines: a line break takes the place of a space
        // instead of being added beside it.
        Assert.Equal(120, dialog.FullText.Length);
        Assert.Contains('\n', dialog.FullText);
        Assert.Equal("w", dialog.ShownText);
        _story.Run(0.5f);
        Assert.True(dialog.IsTyping);
        // One character appears on opening and 30 more in the 30 frames of half a second, which
        // makes 31.
        Assert.Equal(31, dialog.ShownText.Length);

        // The first tap only completes the text; the callback waits for the second, and a third
        // must not repeat it.
        dialog.Click();
        Assert.False(dialog.IsTyping);
        Assert.Equal(dialog.FullText, dialog.ShownText);
        Assert.Equal(0, calls);
        dialog.Click();
        Assert.Equal(1, calls);
        dialog.Click();
        _story.Run(0.2f);
        Assert.Equal(1, calls);
        Assert.True(dialog.SceneObject.ActiveSelf, "the window stays until it is closed or shown again");
    }

    [Fact]
    public void Untouched_a_text_of_120_characters_is_typed_in_two_seconds_of_game_time()
    {
        _story.Texts["hello"] = Words;
        _story.Dialogues.ShowSimpleDialog("hello", null);
        var dialog = Plain();
        // 1.9 seconds is 114 frames, so 115 of the 120 characters are out; the remaining five fit
        // in the next 0.1 second.
        _story.Run(1.9f);
        Assert.True(dialog.IsTyping);
        _story.Run(0.1f);
        Assert.False(dialog.IsTyping);
        Assert.Equal(dialog.FullText, dialog.ShownText);
    }

    [Fact]
    public void A_bold_word_is_typed_with_its_closing_tag_already_added()
    {
        _story.Texts["bold"] = "<b>Hi</b> there";
        _story.Dialogues.ShowSimpleDialog("bold", null);
        var dialog = Plain();
        // Records the text at opening, before any frame has passed, since the first character is
        // already there.
        var shown = new List<string> { dialog.ShownText };
        while (dialog.IsTyping)
        {
            _story.Step();
            shown.Add(dialog.ShownText);
        }
        // Eight entries for the eight visible characters of "Hi there": tags take no frame of
        // their own, and an open tag is closed in every step so the markup stays balanced. Typing
        // must also end in the same frame as the last character, or the whole text would be listed
        // twice.
        Assert.Equal(new[] { "<b>H</b>", "<b>Hi</b>", "<b>Hi</b> ", "<b>Hi</b> t", "<b>Hi</b> th", "<b>Hi</b> the", "<b>Hi</b> ther", "<b>Hi</b> there" }, shown);
    }

    [Fact]
    public void Closing_twice_closes_the_window_once_and_calls_back_both_times()
    {
        _story.Dialogues.ShowSimpleDialog("hello", null);
        var dialog = Plain();
        var calls = new List<string>();
        _story.Dialogues.CloseDialog(() => calls.Add("first"));
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Null(_story.Dialogues.CurrentDialog);
        // No dialogue is open now, yet the callback still has to run, or a caller that waits for
        // it would never continue.
        _story.Dialogues.CloseDialog(() => calls.Add("second"));
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_person_dialogue_shows_the_portrait_from_its_package_and_the_name_and_without_one_still_opens()
    {
        var portrait = _story.Picture("lobby", "Lobby/Persons/Hero.png");
        _story.Texts["hero"] = "Hero";
        _story.Dialogues.ShowOnePersonDialog("hello", "Lobby/Persons/Hero.png", "lobby", "hero", null);
        var dialog = (PersonDialog)_story.Dialogues.CurrentDialog!;
        // Same, not Equal: the window must show the very sprite registered for that package and
        // path.
        Assert.Same(portrait, dialog._personImage!.sprite);
        Assert.True(dialog._personImage.Enabled);
        Assert.Equal("Hero", dialog._nameLabel!.text);

        // The window is reused, so the earlier portrait has to be cleared; otherwise Hero would
        // stay on screen for a person with no picture. The image is switched off as well, and
        // typing starts regardless.
        _story.Dialogues.ShowOnePersonDialog("hello", "Lobby/Persons/Nobody.png", "lobby", "hero", null);
        Assert.Null(dialog._personImage.sprite);
        Assert.False(dialog._personImage.Enabled);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.True(dialog.IsTyping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_persons_the_one_who_speaks_has_their_name_and_full_colour_the_other_is_grey(bool leftSpeaks)
    {
        // Both pictures exist, so the colours checked below depend only on who speaks.
        _story.Picture("lobby", "L.png");
        _story.Picture("lobby", "R.png");
        _story.Dialogues.ShowTwoPersonsDialog("hello", "left", "L.png", "lobby", "right", "R.png", "lobby", leftSpeaks, null);
        var dialog = (TwoPersonsDialog)_story.Dialogues.CurrentDialog!;
        Assert.Equal(leftSpeaks, dialog._leftPersonNameObject!.ActiveSelf);
        Assert.Equal(!leftSpeaks, dialog._rightPersonNameObject!.ActiveSelf);
        Assert.Equal(leftSpeaks ? Color.white : dialog.grey, dialog._leftPersonImage!.color);
        Assert.Equal(leftSpeaks ? dialog.grey : Color.white, dialog._rightPersonImage!.color);
        // Pins the tint of the silent person at 0.4 in each colour channel with full opacity, so
        // it is darkened but not see-through.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), dialog.grey);
    }

    [Fact]
    public void The_black_circle_closes_shows_its_text_and_opens_again_calling_back_after_five_seconds()
    {
        _story.Texts["night"] = "Night falls";
        bool done = false;
        _story.Dialogues.BlackCircleShow("night", () => done = true);
        var circle = _story.Dialogues.Circle!;
        // HoleScale runs from 1 (open) to 0 (closed) in about a second, so half a second in it is
        // near 0.5; the range allows for frame rounding.
        _story.Run(0.5f);
        Assert.InRange(circle.HoleScale, 0.45f, 0.55f);
        Assert.False(circle._text!.SceneObject.ActiveSelf);
        // At 1.5 seconds the hole is shut, and only then may the text appear.
        _story.Run(1f);
        Assert.Equal(0f, circle.HoleScale);
        Assert.True(circle._text.SceneObject.ActiveSelf);
        Assert.Equal("Night falls", circle._text.text);
        // At 4.5 seconds the text is gone and the hole is half open again: about one second to
        // close, three with the text and one to open.
        _story.Run(3f);
        Assert.False(circle._text.SceneObject.ActiveSelf);
        Assert.InRange(circle.HoleScale, 0.4f, 0.6f);
        Assert.False(done);
        // At 4.85 seconds the callback must still be waiting; at 5.05 it has run. The two checks
        // bracket the five-second end.
        _story.Run(0.35f);
        Assert.False(done);
        _story.Run(0.2f);
        Assert.True(done);
        Assert.False(circle.SceneObject.ActiveSelf, "the circle goes at the end of its fade-out");
        // Made once and shown again on the next use.
        _story.Dialogues.BlackCircleFadeIn(null);
        Assert.Same(circle, _story.Dialogues.Circle);
        Assert.True(circle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_text_field_window_ignores_an_empty_confirm_and_keeps_a_typed_name_without_markup()
    {
        // The confirmed name is read back through this manager by GetReplaced, so it must be in
        // place before the dialogue opens.
        _story.Loader.LocalizationManager = new LocalizationManager();
        bool done = false;
        _story.Dialogues.ShowInputDialog("your_name", "username", () => done = true);
        var dialog = (InputDialog)_story.Dialogues.CurrentDialog!;
        // The input is still empty, so this click neither calls back nor closes the window.
        dialog.Click();
        Assert.False(done);
        Assert.True(dialog.SceneObject.ActiveSelf);

        dialog._input!.text = "  <b>Bob</b>  ";
        dialog.Click();   // the prompt is still being typed: the confirm counts all the same
        Assert.True(done);
        Assert.False(dialog.SceneObject.ActiveSelf);
        // Outer spaces are trimmed and angle brackets become ‹ and ›, so the letters of the tag
        // stay but no longer act as markup. The value is stored under "special_" plus the key.
        Assert.Equal("‹b›Bob‹/b›", PlayerPrefs.GetString("special_username"));
        Assert.Equal("Hi, ‹b›Bob‹/b›!", _story.Loader.LocalizationManager.GetReplaced("Hi, %username%!"));
    }

    /// <summary>
    /// "Maximilian Alexander" has 20 characters and keeps "Maximilian " (11) plus "Alexa" (5), 16
    /// in all. Brackets are replaced one for one, control characters are dropped, and spaces alone
    /// leave an empty value.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("a<b>c", "a‹b›c")]
    [InlineData("Maximilian Alexander", "Maximilian Alexa")]
    [InlineData("Ann\u0007", "Ann")]
    [InlineData("   ", "")]
    public void A_typed_value_is_trimmed_cut_to_sixteen_characters_and_carries_no_markup(string typed, string kept)
    {
        Assert.Equal(16, InputDialog.MaxValueLength);
        Assert.Equal(kept, InputDialog.CleanValue(typed));
    }

    [Fact]
    public void A_key_that_is_no_replace_word_is_reported_and_the_window_works_on()
    {
        _story.Loader.LocalizationManager = new LocalizationManager();
        // Started before the window opens, because the wrong key is reported on opening, not on
        // confirming.
        using var log = new LogCapture();
        bool done = false;
        _story.Dialogues.ShowInputDialog("your_name", "petname", () => done = true);
        Assert.Contains("Wrong Key", log.Errors);
        var dialog = (InputDialog)_story.Dialogues.CurrentDialog!;
        dialog._input!.text = "Rex";
        dialog.Click();
        Assert.True(done);
        // The value is stored under the unknown key all the same, so the report does not cost the
        // player their input.
        Assert.Equal("Rex", PlayerPrefs.GetString("special_petname"));
    }

    [Fact]
    public void A_comic_not_waited_for_calls_back_at_once_and_stays_until_closed()
    {
        _story.Picture("lobby", "Comic.png");
        bool done = false;
        _story.Comics.ShowComics("Comic.png", "lobby", false, () => done = true);
        // The callback runs inside ShowComics when the third argument is false, while the picture
        // stays up for later steps.
        Assert.True(done);
        Assert.True(_story.Comics.IsShown);
        Assert.False(_story.Comics._continueLabel!.ActiveSelf);
        _story.Comics.OnButtonClick();
        Assert.True(_story.Comics.IsShown, "a tap closes only a comic that is waited for");
        _story.Comics.CloseComics(null);
        Assert.False(_story.Comics.IsShown);
    }

    [Fact]
    public void A_comic_waited_for_shows_its_hint_and_a_tap_closes_it_and_calls_back()
    {
        _story.Picture("lobby", "Comic.png");
        int calls = 0;
        _story.Comics.ShowComics("Comic.png", "lobby", true, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(_story.Comics._continueLabel!.ActiveSelf);
        _story.Comics.OnButtonClick();
        // The second tap finds the comic already closed and must not call back again.
        _story.Comics.OnButtonClick();
        Assert.Equal(1, calls);
        Assert.False(_story.Comics.IsShown);
        Assert.False(_story.Comics._continueLabel.ActiveSelf);
    }

    [Fact]
    public void The_phone_call_calls_back_at_once_and_stays_up_until_closed()
    {
        _story.Picture("lobby", "Lobby/Persons/Friend.png");
        _story.Texts["friend"] = "Friend";
        var calls = new List<string>();
        _story.Phone.ShowPhoneCall("Lobby/Persons/Friend.png", "lobby", "friend", () => calls.Add("shown"));
        Assert.Equal(new[] { "shown" }, calls);
        Assert.True(_story.Phone.IsShown);
        Assert.Equal("Friend", _story.Phone._personNameText!.text);
        // A second of game time shows that the call does not close by itself within it;
        // ClosePhoneCall takes it down.
        _story.Run(1f);
        Assert.True(_story.Phone.IsShown);
        _story.Phone.ClosePhoneCall(() => calls.Add("closed"));
        Assert.False(_story.Phone.IsShown);
        Assert.Equal(new[] { "shown", "closed" }, calls);
    }
}
