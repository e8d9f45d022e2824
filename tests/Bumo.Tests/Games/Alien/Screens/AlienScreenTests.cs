/*
 * Drives the title card, the fade mask, the dialogue and the timed tip by stepping simulated
 * seconds and checking what each form shows at a given moment. xUnit builds a new instance for
 * each test, so each one has its own app and cached forms, and Dispose tears them down. Tests that
 * depend on a level call UseLevel before opening the form, because that fills the cache with the
 * current level. Game events are counted through AlienRig.Listen, which has to be registered
 * before the click that raises them.
 */
using OrvFramework.Tests.Screens;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Games.Alien.Screens;

/// <summary>The title card, the fade mask, the dialogue and the timed tip on the real templates, without a service.</summary>
public sealed class AlienScreenTests : IDisposable
{
    private readonly FormsApp _ui = new();

    public AlienScreenTests()
    {
        // Nothing listens here: a record report fails at once instead of leaving the machine.
        GameEntry.Http.WebAccountUrl = "http://127.0.0.1:1/";
        GameEntry.Http.IsTest = false;
    }

    [Fact]
    public void Start_fades_to_black_in_2_s_swaps_the_card_for_the_dialogue_and_clears_in_2_s_more()
    {
        _ui.UseLevel(2);
        var start = _ui.Open<UIAlienStartForm>(UIFormId.UIAlienStart);
        Assert.Equal("第 2 关", start.TextOf("TxtLevel"));
        Assert.Equal("外星人大战", start.TextOf("TxtGameName"));
        _ui.Click(start, "BtnStart");
        var mask = _ui.WaitOpen<UIAlienMaskForm>(UIFormId.UIAlienMask);
        var image = mask.ImgMask!;

        // 1.7 s into a 2 s fade: an even fade would stand near 0.85, and the wide range also
        // admits an eased one. The dialogue must not exist yet, or it would show through the
        // half-clear mask.
        _ui.App.StepSeconds(1.7);
        Assert.InRange(image.Color.A, 0.5f, 0.99f);
        Assert.Null(_ui.OpenForm(UIFormId.UIAlienTalk));
        // 1.7 + 0.4 = 2.1 s, just past black.
        _ui.App.StepSeconds(0.4);
        // Black: the card goes and the dialogue opens under cover.
        Assert.True(_ui.App.Driver.StepUntil(() => _ui.OpenForm(UIFormId.UIAlienTalk) is not null, 0.3), _ui.App.LogText);
        Assert.InRange(image.Color.A, 0.9f, 1f);
        Assert.Same(mask, _ui.OpenForm(UIFormId.UIAlienMask));
        _ui.WaitClosed(UIFormId.UIAlienStart, 0.5);

        // The clearing half also takes 2 s, so after 1.5 s the mask must still be open, and the
        // 0.8 s wait then reaches past its end.
        _ui.App.StepSeconds(1.5);
        Assert.Same(mask, _ui.OpenForm(UIFormId.UIAlienMask));
        _ui.WaitClosed(UIFormId.UIAlienMask, 0.8);
        // The image was taken from the form while it was open, so its last alpha can still be read
        // after the close.
        Assert.Equal(0f, image.Color.A, 0.02f);
        Assert.NotNull(_ui.OpenForm(UIFormId.UIAlienTalk));
    }

    [Fact]
    public void The_mask_calls_forward_when_black_and_backward_when_clear_on_every_opening()
    {
        var (black, clear) = (0, 0);
        var bag = new BaseParams { ActionParam1 = () => black++, ActionParam2 = () => clear++ };
        _ui.Open<UIAlienMaskForm>(UIFormId.UIAlienMask, bag);
        // 2.1 s is past black but well before clear, so only the first callback may have run. The
        // wait of 2.2 s below reaches 4.3 s, past the 4 s of both halves.
        _ui.App.StepSeconds(2.1);
        Assert.Equal((1, 0), (black, clear));
        _ui.WaitClosed(UIFormId.UIAlienMask, 2.2);
        Assert.Equal((1, 1), (black, clear));

        // Reopened from the cache without a bag, the last opening's callbacks are gone.
        _ui.Open<UIAlienMaskForm>(UIFormId.UIAlienMask);
        // 4.5 s covers a whole fade in and out, so unchanged counts show that neither old callback
        // ran at black or at clear.
        _ui.WaitClosed(UIFormId.UIAlienMask, 4.5);
        Assert.Equal((1, 1), (black, clear));
    }

    [Fact]
    public void The_dialogue_alternates_bubbles_0_1_0_and_the_fourth_press_starts_the_level()
    {
        var level = _ui.UseLevel();
        Assert.Equal([0, 1, 0], level.Order);
        var started = AlienRig.Listen(GameEventId.GameAlienLevelStart);
        var talk = _ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, new BaseParams());
        Assert.False(talk.ImgEvaluation!.ActiveSelf);

        for (var line = 0; line < 3; line++)
        {
            if (line > 0) _ui.Click(talk, "BtnTalk");
            var speaker = level.Order[line];
            Assert.Equal([speaker == 0, speaker == 1], talk.GoTalks.Select(b => b!.ActiveSelf));
            var text = talk.TxtTalks[speaker]!;
            // The text is typed out gradually: at 0.2 s it must still be incomplete, and at 0.55 s
            // it must be whole. Each press waits for the full line, so it advances the dialogue
            // instead of meeting a half-typed text.
            _ui.App.StepSeconds(0.2);
            Assert.NotEqual(level.TalkStart[line], text.Content);
            _ui.App.StepSeconds(0.35);
            Assert.Equal(level.TalkStart[line], text.Content);
        }
        Assert.Empty(started);
        _ui.Click(talk, "BtnTalk");
        Assert.Single(started);
        _ui.WaitClosed(UIFormId.UIAlienTalk);
    }

    [Fact]
    public void Lines_whose_speaker_has_no_bubble_or_no_text_are_skipped()
    {
        var level = _ui.UseLevel();
        // Speakers and texts pair by position: 1 with 甲, 7 with 乙, 0 with 丙, x with 丁, and the
        // last 1 with nothing. Only the first and third pairs can be shown. The entity is changed
        // before the form opens, so the form works from these values.
        level.TalkOrder = "1-7-0-x-1";
        level.StartTalk = "甲-乙-丙-丁";
        var talk = _ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, new BaseParams());
        var started = AlienRig.Listen(GameEventId.GameAlienLevelStart);
        _ui.App.StepSeconds(0.6);
        Assert.Equal("甲", talk.TxtTalks[1]!.Content);
        _ui.Click(talk, "BtnTalk");
        _ui.App.StepSeconds(0.6);
        Assert.Equal("丙", talk.TxtTalks[0]!.Content);
        Assert.Equal([true, false], talk.GoTalks.Select(b => b!.ActiveSelf));
        // Speaker "x" has no bubble and the fifth line no text: the next press starts the level.
        _ui.Click(talk, "BtnTalk");
        Assert.Single(started);
    }

    [Theory]
    [InlineData(2, "优秀")]
    [InlineData(1, "平凡")]
    [InlineData(0, "不合格")]
    public void The_closing_card_shows_the_grade_word_and_types_the_closing_text_of_the_result(int result, string word)
    {
        var level = _ui.UseLevel();
        var talk = _ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(result));
        Assert.False(talk.ImgTalkBg!.ActiveSelf);
        Assert.True(talk.ImgEvaluation!.ActiveSelf);
        Assert.Equal(word, talk.TextOf("TxtScore"));
        // The result is the index into both the grade sprites and the closing texts, so the two
        // arrays must keep the same order.
        Assert.Same(talk.GradeSprites[result], talk.ImgGrade!.Sprite);
        // The closing text takes longer to type than a dialogue line: it is unfinished at 0.5 s
        // and complete by 1.1 s.
        _ui.App.StepSeconds(0.5);
        Assert.NotEqual(level.TalkEnd[result], talk.TextOf("TxtEvaluation"));
        _ui.App.StepSeconds(0.6);
        Assert.Equal(level.TalkEnd[result], talk.TextOf("TxtEvaluation"));
    }

    [Fact]
    public void A_result_outside_0_to_2_leaves_the_grade_word_as_it_was()
    {
        _ui.UseLevel();
        var talk = _ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(1));
        // Closing and reopening gives back the same form instance, so the word written for result
        // 1 is still in the label when result 5 sets none.
        GameEntry.UI.CloseUIForm(talk);
        _ui.WaitClosed(UIFormId.UIAlienTalk);
        Assert.Same(talk, _ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(5)));
        Assert.Equal("平凡", talk.TextOf("TxtScore"));
        // 1.1 s is enough for a valid result's text to be typed in full, so an empty label here
        // means that nothing was typed.
        _ui.App.StepSeconds(1.1);
        Assert.Equal("", talk.TextOf("TxtEvaluation"));
    }

    [Fact]
    public void The_tip_shows_the_tip_of_the_play_time_fades_in_and_out_over_3_s_and_closes()
    {
        _ui.UseLevel();
        // The play time is fixed before both the table lookup and the opening, so both choose the
        // tip for 0. The check that the tip is not empty keeps the comparison from passing on two
        // blank texts.
        GameEntry.Data.Cache.CurrPlayTime = 0;
        var expected = GameEntry.DataTable.DataTableManager.FlappyBird.GetTipDesc(0, out _);
        Assert.False(string.IsNullOrEmpty(expected));
        var tip = _ui.Open<UIGameTip>(UIFormId.UIGameTip);
        Assert.Equal(expected, tip.TextOf("TxtTip"));
        var group = tip.group!;
        Assert.InRange(group.Alpha, 0f, 0.1f);
        // Near the middle of the 3 s the tip is almost opaque. At 1.45 + 1.4 = 2.85 s it is nearly
        // gone but still open.
        _ui.App.StepSeconds(1.45);
        Assert.InRange(group.Alpha, 0.9f, 1f);
        _ui.App.StepSeconds(1.4);
        Assert.InRange(group.Alpha, 0f, 0.2f);
        Assert.NotNull(_ui.OpenForm(UIFormId.UIGameTip));
        _ui.WaitClosed(UIFormId.UIGameTip, 0.6);
    }

    public void Dispose() => _ui.Dispose();
}
