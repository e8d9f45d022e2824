/*
 * Tests the text input field at three levels: the bare InputBuffer for editing rules, a field in a
 * UiRig for focus, keys, drawing and clipboard, and a YAML template driven through TestDriver. In
 * the rig tests, Input builds the field with its label and placeholder, Focus gives it text and
 * activates it, and Type, Keys and Chord queue input events and then step the engine. Queued
 * events have no effect until a step runs, so assertions come after one. CaretQuads and ScreenOf
 * link the drawn vertices and pointer positions to the label's layout.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Hosts;
using Stage.Input;
using Stage.Templates;
using Stage.Testing;
using Stage.Tests.Assets;
using Stage.Tests.UI;
using Stage.Text;
using Stage.UI;
using Label = Stage.UI.Text;

namespace Stage.Tests.Text;

public class InputFieldTests
{
    [Fact]
    public void A_click_focuses_the_field_and_typed_text_goes_in_with_value_changes()
    {
        using var rig = new UiRig();
        var (field, label, placeholder) = Input(rig);
        var changes = new List<string>();
        // Each change adds the whole new text to the list, which shows both how often the event
        // fires and what it carries.
        field.OnValueChanged.AddListener(changes.Add);
        Assert.True(placeholder.Enabled);

        Assert.True(Interaction.Click(field.SceneObject));
        Assert.True(field.IsFocused);
        Assert.Equal(field.SceneObject, rig.Engine.EventSystem.Selected);
        Type(rig, "Hi ");
        Type(rig, "你好"); // composed by the input method, it arrives whole

        Assert.Equal("Hi 你好", field.Text);
        Assert.Equal("Hi 你好", label.Content);
        Assert.False(label.RichText);
        Assert.False(placeholder.Enabled);
        Assert.Equal(["Hi ", "Hi 你好"], changes);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_and_delete()
    {
        using var rig = new UiRig();
        var (field, _, _) = Input(rig);
        Focus(rig, field, "abcdef");

        // Starting with the caret at the end, Backspace leaves "abcde", Home goes to 0, Delete
        // removes the "a" and Right moves to 1.
        Keys(rig, Key.Backspace, Key.Home, Key.Delete, Key.Right); // "bcde", caret after b
        Assert.Equal(("bcde", 1), (field.Text, field.CaretPosition));

        // Shift goes down without a release, so it is still held when the Right keys queued after
        // it are handled.
        rig.Engine.Input.Enqueue(new KeyInput(Key.LeftShift, true));
        Keys(rig, Key.Right, Key.Right); // select "cd"
        // This release stays queued until the next step, which is inside Type; it is handled
        // before the "X".
        rig.Engine.Input.Enqueue(new KeyInput(Key.LeftShift, false));
        Assert.Equal((1, 3), field.Selection);
        Type(rig, "X");
        Assert.Equal(("bXe", 2), (field.Text, field.CaretPosition));

        // End puts the caret at 3 and Left at 2, between "X" and "e".
        Keys(rig, Key.End, Key.Left);
        Type(rig, "!");
        Assert.Equal("bX!e", field.Text);
    }

    [Fact]
    public void Keys_and_text_typed_in_one_frame_apply_in_order()
    {
        using var rig = new UiRig();
        var (field, _, _) = Input(rig);
        Focus(rig, field, "");

        var input = rig.Engine.Input;
        // Order matters here: "ab" is typed, two Backspaces empty the field, then "cd" arrives.
        // Handling all the text before the keys would leave "ab" instead.
        input.Enqueue(new TextInput("ab"));
        input.Enqueue(new KeyInput(Key.Backspace, true));
        input.Enqueue(new KeyInput(Key.Backspace, true)); // a held key repeats
        input.Enqueue(new TextInput("cd"));
        input.Enqueue(new KeyInput(Key.Backspace, false));
        rig.Step();

        Assert.Equal("cd", field.Text);
    }

    [Fact]
    public void Select_all_copy_cut_and_paste_use_the_host_clipboard()
    {
        using var rig = new UiRig();
        var (field, _, _) = Input(rig);
        var clipboard = rig.Engine.Platform.Clipboard;
        Focus(rig, field, "hello");

        Chord(rig, Key.A);
        // Copying keeps the selection, so the cut that follows still has the whole text to remove.
        Chord(rig, Key.C);
        Assert.Equal("hello", clipboard.GetText());
        Chord(rig, Key.X);
        Assert.Equal("", field.Text);

        clipboard.SetText("one\r\ntwo 二");
        Chord(rig, Key.V);
        Assert.Equal("onetwo 二", field.Text); // a single-line input drops pasted line breaks

        // With MultiLine on, the same clipboard text keeps its break, but "\r\n" is stored as a
        // single "\n".
        field.MultiLine = true;
        field.Text = "";
        Chord(rig, Key.V);
        Assert.Equal("one\ntwo 二", field.Text);
    }

    [Fact]
    public void A_password_shows_only_its_mask_and_is_never_copied()
    {
        using var rig = new UiRig();
        var (field, label, _) = Input(rig, ContentType.Password);
        var clipboard = rig.Engine.Platform.Clipboard;
        // A known value in the clipboard lets the test tell "nothing was copied" from "something
        // was copied".
        clipboard.SetText("before");
        Focus(rig, field, "s3cr😀t");

        Assert.Equal("s3cr😀t", field.Text);
        Assert.Equal("******", label.Content); // one mask per character, the emoji included
        Assert.Equal("******", Interaction.TextOf(field.SceneObject));
        Chord(rig, Key.A);
        Chord(rig, Key.C);
        // Cut does nothing at all on a password: the clipboard keeps its old value and the text is
        // not deleted either.
        Chord(rig, Key.X);
        Assert.Equal("before", clipboard.GetText());
        Assert.Equal("s3cr😀t", field.Text);

        // Changing the mask or the content type refreshes the label at once; no step is needed
        // before reading it.
        field.MaskCharacter = '•';
        Assert.Equal("••••••", label.Content);
        field.ContentType = ContentType.Standard;
        Assert.Equal("s3cr😀t", label.Content);
    }

    /// <summary>
    /// Refused characters are dropped one by one and the rest is kept. In "-12a3-4" the first minus
    /// leads and stays, the "a" and the second minus go, leaving "-1234". A plus in a phone number
    /// is likewise accepted only at the start, and standard text loses tabs and control characters.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(ContentType.IntegerNumber, "7-", "7")]
    [InlineData(ContentType.DecimalNumber, "3.1.4x", "3.14")]
    [InlineData(ContentType.DecimalNumber, "-.5", "-.5")]
    [InlineData(ContentType.PhoneNumber, "+86 138-0013", "+861380013")]
    [InlineData(ContentType.PhoneNumber, "1+2", "12")]
    [InlineData(ContentType.Standard, "a\tb\u0007c", "abc")]
    [InlineData(ContentType.Standard, "多语言 text", "多语言 text")]
    public void Content_types_let_in_only_their_characters(ContentType type, string typed, string expected)
    {
        var buffer = new InputBuffer { ContentType = type };

        buffer.Insert(typed);

        Assert.Equal(expected, buffer.Text);
    }

    [Fact]
    public void A_sign_can_only_lead_and_a_point_appear_once_wherever_the_caret_is()
    {
        var buffer = new InputBuffer { ContentType = ContentType.DecimalNumber };
        // At the start the minus is accepted, but the point is refused because one already stands
        // further right. At the end a second minus is refused, since it would not lead.
        buffer.SetText("12.5");
        buffer.Home(false);
        buffer.Insert("-.");
        buffer.End(false);
        buffer.Insert("-");

        Assert.Equal("-12.5", buffer.Text);
    }

    [Fact]
    public void The_character_limit_counts_characters_and_holds_for_typing_pasting_and_code()
    {
        var buffer = new InputBuffer { CharacterLimit = 5 };
        buffer.Insert("abcdefg");
        Assert.Equal("abcde", buffer.Text);

        // The buffer is full and nothing is selected, so the insert is refused and returns false.
        buffer.MoveTo(2, false);
        Assert.False(buffer.Insert("XY"));
        buffer.MoveTo(1, false);
        buffer.MoveTo(3, true); // replacing a selection frees its room
        // Replacing the selected "bc" leaves three characters and room for two, so "你好" goes in
        // and "世" is cut off.
        buffer.Insert("你好世");
        Assert.Equal("a你好de", buffer.Text);

        buffer.SetText("😀😀😀😀😀😀");
        Assert.Equal("😀😀😀😀😀", buffer.Text); // five characters, ten UTF-16 units
    }

    [Fact]
    public void Surrogate_pairs_move_and_delete_as_one_character()
    {
        var buffer = new InputBuffer();
        buffer.Insert("a😀b");

        // The caret counts UTF-16 units: from 4 it moves to 3, then over both halves of the pair
        // to 1.
        buffer.MoveLeft(false);
        buffer.MoveLeft(false);
        Assert.Equal(1, buffer.Caret);
        buffer.MoveTo(2, false); // inside the pair: moved to its start
        Assert.Equal(1, buffer.Caret);
        Assert.True(buffer.Delete());
        Assert.Equal("ab", buffer.Text);
        // SetText leaves the caret at the end, so Backspace meets the pair and must remove both of
        // its units.
        buffer.SetText("x😀");
        Assert.True(buffer.Backspace());
        Assert.Equal("x", buffer.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_a_click_elsewhere_only_ends_it()
    {
        using var rig = new UiRig();
        var (field, _, _) = Input(rig);
        var other = rig.Box("Other", new Vector2(100, 100), position: new Vector2(0, -300));
        var calls = new List<string>();
        // Both listeners write to one list, so the assertion covers their order as well as their
        // number.
        field.OnEndEdit.AddListener(t => calls.Add("end " + t));
        field.OnSubmit.AddListener(t => calls.Add("submit " + t));
        Focus(rig, field, "13800138000");

        Keys(rig, Key.Enter);
        Assert.Equal(["end 13800138000", "submit 13800138000"], calls);
        Assert.False(field.IsFocused);
        Assert.Null(rig.Engine.EventSystem.Selected);
        // Enter cleared the selection, so this text has no field to go to.
        Type(rig, "ignored");
        Assert.Equal("13800138000", field.Text);

        // Emptied so that the second half sees only the events of the new edit.
        calls.Clear();
        Assert.True(Interaction.Click(field.SceneObject));
        rig.Engine.EventSystem.MovePointer(new Vector2(360, 340)); // the other box
        rig.Engine.EventSystem.PressPointer();
        rig.Engine.EventSystem.ReleasePointer();
        Assert.Equal(["end 13800138000"], calls);
        Assert.False(field.IsFocused);
        Assert.NotNull(other);
    }

    [Fact]
    public void The_caret_blinks_and_clicks_and_drags_place_it_and_select()
    {
        using var rig = new UiRig();
        var (field, label, _) = Input(rig);
        Focus(rig, field, "abcdef");
        Assert.Single(CaretQuads(rig, field));

        // One blink lasts 1 / 0.85 ≈ 1.18 s and is lit for the first 0.59 s, so 0.7 s falls in the
        // dark half.
        rig.Host.StepSeconds(0.7); // past the lit half of a 0.85 Hz blink
        Assert.Empty(CaretQuads(rig, field));
        // Moving the caret restarts the blink, so it is visible at once.
        Keys(rig, Key.Left);
        Assert.Single(CaretQuads(rig, field));

        // Press before the "c", drag to after the "e".
        var events = rig.Engine.EventSystem;
        var layout = label.Layout;
        // One unit inside the left edge of glyph 2 is nearest to the gap before it, hence caret 2.
        events.MovePointer(ScreenOf(label, layout.Glyphs[2].X + 1));
        events.PressPointer();
        Assert.Equal(2, field.CaretPosition);
        // The pointer overshoots by 20 and then comes back, so the selection has to follow the
        // latest position and not the furthest one. One unit inside the right edge of glyph 4
        // gives the end index 5.
        events.MovePointer(ScreenOf(label, layout.Glyphs[4].X + layout.Glyphs[4].Advance - 1) + new Vector2(20, 0));
        events.MovePointer(ScreenOf(label, layout.Glyphs[4].X + layout.Glyphs[4].Advance - 1));
        events.ReleasePointer();
        Assert.Equal((2, 5), field.Selection);
        // The selection changes at once, but its quad is in the draw list only after a frame.
        rig.Step();
        var selection = Assert.Single(rig.Draw.Vertices.ToArray().Chunk(4), q => q[0].Color == field.SelectionColor);
        Assert.Equal(ScreenOf(label, layout.Glyphs[2].X).X, selection[0].Position.X, 1);
    }

    [Fact]
    public void A_long_single_line_scrolls_to_keep_the_caret_in_view_and_is_clipped_to_its_box()
    {
        using var rig = new UiRig();
        var (field, label, _) = Input(rig);
        Focus(rig, field, "");
        Type(rig, "a long address that will never fit in this box@example.com");
        rig.Step();

        var box = ((RectTransform)label.Transform).GetScreenRect();
        Assert.True(label.ScrollX > 0);
        // Scrolling has to bring the caret inside the box; one extra pixel is allowed at the right
        // edge, where it stands after the last character.
        var caret = Assert.Single(CaretQuads(rig, field));
        Assert.InRange(caret[0].Position.X, box.XMin, box.XMax + 1);
        var clip = Assert.Single(rig.Draw.Batches.ToArray(), b => b.Clip is not null).Clip!.Value;
        Assert.Equal((box.XMin, box.Width), (clip.X, clip.Width));

        Keys(rig, Key.Home);
        Assert.Equal(0, label.ScrollX);
        // Scrolls to the end again, so that the zero after deactivation is a real reset and not
        // left over from Home.
        Keys(rig, Key.End);
        field.DeactivateInputField();
        Assert.Equal(0, label.ScrollX); // at rest the start shows
    }

    [Fact]
    public void Scripts_type_by_replacing_and_a_disabled_field_refuses()
    {
        using var rig = new UiRig();
        var (field, _, _) = Input(rig, ContentType.PhoneNumber);
        field.CharacterLimit = 11;
        field.Text = "123";

        // The old "123" is replaced, not appended to. The space is filtered out before the limit
        // applies, so the first 11 of the characters left are kept: "+8613800138".
        Assert.True(Interaction.Type(field.SceneObject, "+86 13800138000"));
        Assert.Equal("+8613800138", field.Text);

        field.Interactable = false;
        // The refusal leaves the text alone and is reported in the log; it does not throw.
        Interaction.Type(field.SceneObject, "999");
        Assert.Equal("+8613800138", field.Text);
        Assert.True(rig.Engine.Log.Contains("takes no typing"));
    }

    [Fact]
    public void A_template_input_is_typed_into_and_read_through_the_driver()
    {
        using var folder = new AssetFolder().With("LogOn.yaml", """
            name: UILogOn
            components: [{ type: Canvas }, { type: CanvasScaler }]
            children:
              - name: InputPwd
                rect: { size: [400, 60] }
                components:
                  - { type: Image }
                  - type: InputField
                    textComponent: InputPwd/Text
                    placeholder: InputPwd/Hint
                    contentType: Password
                    characterLimit: 8
                    maskCharacter: "•"
                children:
                  - name: Text
                    rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-20, 0] }
                    components: [{ type: Text, fontSize: 24, color: "#000000ff" }]
                  - name: Hint
                    rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-20, 0] }
                    components: [{ type: Text, text: Password, fontSize: 24 }]
            """);
        using var host = new HeadlessHost();
        var store = new AssetStore(folder.Root, host.Engine);
        TestAssets.WithImporters(store);
        Assert.NotNull(store.Instantiate("LogOn.yaml"));
        var driver = new TestDriver(host);
        driver.Step();
        // Checked before typing, so that the hint being off at the end proves a change.
        Assert.True(driver.Find("InputPwd/Hint").GetComponent<Label>()!.Enabled);

        driver.Type("InputPwd", "correct horse");
        driver.Step();

        var field = driver.Find("InputPwd").GetComponent<InputField>()!;
        // The limit of 8 keeps the seven letters of "correct" and the space after it.
        Assert.Equal("correct ", field.Text);
        // Reading the field through the driver gives the masked text, as reading its label does;
        // the real text comes only from the component.
        Assert.Equal("••••••••", driver.Text("InputPwd"));
        Assert.Equal("••••••••", driver.Text("InputPwd/Text"));
        Assert.False(driver.Find("InputPwd/Hint").GetComponent<Label>()!.Enabled);
    }

    /// <summary>
    /// Builds a 400 by 50 box with an InputField and two child labels, wired up by hand as a
    /// template would do it. The placeholder is returned as a Label so tests can read its Enabled
    /// state.
    /// </summary>
    private static (InputField Field, Label Text, Label Placeholder) Input(UiRig rig, ContentType type = ContentType.Standard)
    {
        var background = rig.Box("InputPhone", new Vector2(400, 50), color: Color.White);
        var field = background.SceneObject.AddComponent<InputField>();
        field.ContentType = type;
        field.TextComponent = Child(rig, background, "Text", "");
        field.Placeholder = Child(rig, background, "Placeholder", "Phone number");
        return (field, field.TextComponent, (Label)field.Placeholder);
    }

    private static Label Child(UiRig rig, Stage.UI.Image parent, string name, string text)
    {
        var rect = rig.Rect(name, Vector2.Zero, parent: parent.Transform);
        rect.Stretch(10, 5, 10, 5);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Content = text;
        label.FontSize = 24;
        label.Color = Color.Black;
        // Without wrapping, a long text stays on one line and runs past the box, which the
        // scrolling test depends on.
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        return label;
    }

    /// <summary>
    /// Replaces the text, activates the field and steps once so the caret is drawn. Callers rely on
    /// the caret standing at the end afterwards.
    /// </summary>
    private static void Focus(UiRig rig, InputField field, string text)
    {
        field.Text = text;
        field.ActivateInputField();
        rig.Step();
    }

    /// <summary>
    /// Names no field: the text goes to whichever one has focus, or nowhere.
    /// </summary>
    private static void Type(UiRig rig, string text)
    {
        rig.Engine.Input.Enqueue(new TextInput(text));
        rig.Step();
    }

    /// <summary>
    /// Queues a press and a release for each key, then steps once, so all the keys are handled in
    /// order within a single frame.
    /// </summary>
    private static void Keys(UiRig rig, params Key[] keys)
    {
        foreach (var k in keys)
        {
            rig.Engine.Input.Enqueue(new KeyInput(k, true));
            rig.Engine.Input.Enqueue(new KeyInput(k, false));
        }
        rig.Step();
    }

    /// <summary>Control held over a frame while <paramref name="key"/> is pressed.</summary>
    private static void Chord(UiRig rig, Key key)
    {
        // Control is queued ahead of the key, so it already counts as held when the key is handled
        // in the same frame. Its release gets a step of its own, so no later input sees it held.
        rig.Engine.Input.Enqueue(new KeyInput(Key.LeftControl, true));
        Keys(rig, key);
        rig.Engine.Input.Enqueue(new KeyInput(Key.LeftControl, false));
        rig.Step();
    }

    /// <summary>
    /// Splits the vertices into quads of four and picks those whose first vertex has the caret
    /// colour. The list is empty while the caret is dark, and it reflects the last frame drawn.
    /// </summary>
    private static List<Stage.Rendering.Vertex[]> CaretQuads(UiRig rig, InputField field) =>
        rig.Draw.Vertices.ToArray().Chunk(4).Where(q => q[0].Color == field.CaretColor).ToList();

    /// <summary>A point on the label's first baseline at layout x <paramref name="x"/>, in UI screen space.</summary>
    private static Vector2 ScreenOf(Label label, float x)
    {
        var rect = (RectTransform)label.Transform;
        // Layout x counts from the rect's left edge and the baseline from its top, with y up; the
        // extra 2 lifts the point just above the baseline into the glyphs. ScrollX is not taken
        // into account, so use this on an unscrolled label.
        var local = new Vector2(rect.Rect.XMin + x, rect.Rect.YMax + label.Layout.Lines[0].Baseline + 2);
        var world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }
}
