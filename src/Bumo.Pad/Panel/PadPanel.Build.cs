/*
 * Builds the virtual pad's panel as a strip down the right side of its own canvas. Build passes a
 * vertical cursor, y, from helper to helper; each places its node at y and then lowers it by the
 * height used plus any gap, so the order of calls is the order on screen. Labels and images that
 * change later are kept in fields, while buttons and the drum head act on the shared _pad.
 */
using System.Numerics;
using Stage;
using Stage.UI;

namespace Bumo.Pad.Panel;

// The panel's object tree, made in code: the pad brings no templates of its own.
public sealed partial class PadPanel
{
    /// <summary>
    /// _pad must be set before this runs: the start button binds its method at once and the head
    /// input receives the object itself, whereas the other buttons read _pad only when clicked.
    /// </summary>
    private void Build(SceneObject root)
    {
        _canvas = root.AddComponent<Canvas>();
        _canvas.FullScreen = true;
        // Above the app's forms, so a full-screen overlay of the app never covers the pad.
        _canvas.SortingOrder = 30_000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1f;

        // Anchored to the full height of the right edge with its pivot on that edge, so the strip
        // extends leftwards by ReferenceWidth. It has to exist before any helper runs, since they
        // all parent their nodes to it.
        _strip = Node("Strip", _canvas.RectTransform);
        _strip.AnchorMin = new Vector2(1, 0);
        _strip.AnchorMax = new Vector2(1, 1);
        _strip.Pivot = new Vector2(1, 0.5f);
        _strip.SizeDelta = new Vector2(ReferenceWidth, 0);
        _strip.SceneObject.AddComponent<Image>().Color = Palette.Surface;
        var edge = Node("Edge", _strip);
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(0, 1);
        edge.SizeDelta = new Vector2(3, 0);
        edge.SceneObject.AddComponent<Image>().Color = Palette.Divider;

        // Measured from the top of the strip, with negative values going down; the title starts 48
        // units below the top.
        var y = -48f;
        Label("Title", "Bumo Virtual Pad", 32, Palette.TextPrimary, ref y, 48);
        _status = Label("Status", "", 20, Palette.TextSecondary, ref y, 40);
        y -= 16;
        BuildLights(ref y);
        _settings = Label("Settings", "", 24, Palette.TextPrimary, ref y, 48);
        y -= 8;
        BuildHead(ref y);
        _verdict = Label("Verdict", "<color=#A9B1C7>—</color>", 32, Palette.TextPrimary, ref y, 56);
        _counters = Label("Counters", "", 22, Palette.TextPrimary, ref y, 40);
        y -= 16;
        _startLabel = ButtonRow("BtnPadStart", "Start", 0, 1, ref y, _pad.PressStartStop, primary: true);
        // Does not advance y, so the "Tempo +" button that follows lands in the second column of
        // the same row.
        ButtonRow("BtnPadTempoDown", "Tempo −", 0, 2, ref y, () => _pad.ChangeTempo(-5), advance: false);
        ButtonRow("BtnPadTempoUp", "Tempo +", 1, 2, ref y, () => _pad.ChangeTempo(+5));
        _powerLabel = ButtonRow("BtnPadPower", "Power off", 0, 1, ref y, () => _pad.SetPower(!_pad.PoweredOn));
        y -= 8;
        Label("Help", "Keys F / J strike · F2 hides this panel", 18, Palette.TextSecondary, ref y, 36);
    }

    private void BuildLights(ref float y)
    {
        const float size = 56, gap = 20;
        var row = Node("Lights", _strip);
        // The row is sized for four lights: 4 * 56 + 3 * 20 = 284 units, with left edges at 0, 76,
        // 152 and 228. The loop follows the length of _lights, so change both together or the row
        // is no longer centred.
        Top(row, y, 4 * size + 3 * gap, size);
        for (var i = 0; i < _lights.Length; i++)
        {
            var light = Node($"Light{i + 1}", row);
            light.AnchorMin = light.AnchorMax = new Vector2(0, 0.5f);
            light.Pivot = new Vector2(0, 0.5f);
            light.SizeDelta = new Vector2(size, size);
            light.AnchoredPosition = new Vector2(i * (size + gap), 0);
            _lights[i] = light.SceneObject.AddComponent<Image>();
            _lights[i].Sprite = PadArt.Circle("light", "#FFFFFF");
        }
        y -= size + 24;
    }

    private void BuildHead(ref float y)
    {
        const float size = 300;
        var head = Node("PadHead", _strip);
        Top(head, y, size, size);
        _head = head.SceneObject.AddComponent<Image>();
        _head.Sprite = PadArt.DrumHead();
        // Gives the input component the pad it acts on; it sits on the same object as the head's
        // image.
        head.SceneObject.AddComponent<HeadInput>().Pad = _pad;
        y -= size + 16;
    }

    /// <summary>
    /// Adds a centred line of text and lowers y by exactly its height, so extra space between lines
    /// is the caller's job.
    /// </summary>
    private Text Label(string name, string text, float size, Color color, ref float y, float height)
    {
        var rt = Node(name, _strip);
        Top(rt, y, ReferenceWidth - 48, height);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        y -= height;
        return label;
    }

    /// <summary>A button in column <paramref name="column"/> of <paramref name="columns"/>; returns its label.</summary>
    private Text ButtonRow(string name, string text, int column, int columns, ref float y, Action onClick, bool primary = false, bool advance = true)
    {
        const float height = 64, gap = 12, inner = ReferenceWidth - 48;
        // The columns share what the gaps leave. With an inner width of 300 and two columns, each
        // is (300 - 12) / 2 = 144 wide, with left edges at -150 and 6, so the second ends at 150.
        var width = (inner - (columns - 1) * gap) / columns;
        var rt = Node(name, _strip);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(-inner / 2 + column * (width + gap), y);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = PadArt.Rounded(primary ? "button-primary" : "button", primary ? "#FF7A45" : "#2A3456");
        // Sliced drawing relies on the border that PadArt.Rounded sets, which keeps the corners
        // round at any button width.
        image.ImageType = ImageType.Sliced;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => onClick());
        var labelRect = Node("Label", rt);
        labelRect.Stretch();
        var label = labelRect.SceneObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = 24;
        label.Color = primary ? Palette.OnPrimary : Palette.TextPrimary;
        label.Alignment = Alignment.MiddleCenter;
        // The text covers the whole button, so it is taken out of hit testing to let clicks reach
        // the button's image.
        label.RaycastTarget = false;
        if (advance) y -= height + gap;
        return label;
    }

    /// <summary>
    /// Hangs a node from the top centre of its parent. With the pivot on the top edge, y is where
    /// the node begins, which is what the cursor arithmetic expects.
    /// </summary>
    private static void Top(RectTransform rt, float y, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Leaves anchors, pivot and size to the caller, so a new node needs Top, Stretch or its own
    /// settings before it is laid out as intended.
    /// </summary>
    private static RectTransform Node(string name, Transform parent)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>The house colours the panel uses.</summary>
    private static class Palette
    {
        /// <summary>
        /// PadArt takes colours as SVG text, so the button fills repeat the hex values of Primary
        /// and Raised; a change here has to be made there too.
        /// </summary>
        public static readonly Color Surface = Color.FromHex("#1F2742");
        public static readonly Color Raised = Color.FromHex("#2A3456");
        public static readonly Color Divider = Color.FromHex("#3A4670");
        public static readonly Color Primary = Color.FromHex("#FF7A45");
        public static readonly Color Right = Color.FromHex("#3DD6C6");
        public static readonly Color TextPrimary = Color.FromHex("#F4F6FB");
        public static readonly Color TextSecondary = Color.FromHex("#A9B1C7");
        public static readonly Color OnPrimary = Color.FromHex("#1B1208");
    }
}
