/*
 * Builds a whole screen of controls from one YAML template and works it through TestDriver, to
 * show that references, layout and events are connected without any wiring in code. The template
 * is written to a temporary asset folder, loaded through an AssetStore on a headless host, and
 * stepped once before the controls are used. A button, a slider and a toggle are then tried in
 * turn.
 */
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;
using Stage.Testing;
using Stage.Tests.Assets;
using Stage.UI;

namespace Stage.Tests.UI;

public class TemplateWidgetTests
{
    [Fact]
    public void A_template_wires_a_screen_of_controls_that_the_driver_can_work()
    {
        using var folder = new AssetFolder().With("Screen.yaml", """
            name: UIScreen
            components:
              - type: Canvas
                sortingOrder: 2
              - type: CanvasScaler
                referenceResolution: [720, 1280]
                matchWidthOrHeight: 0.5
            children:
              - name: List
                rect: { anchorMin: [0, 0], anchorMax: [1, 1], offsetMin: [20, 200], offsetMax: [-20, -20] }
                components:
                  - type: VerticalLayoutGroup
                    padding: { left: 10, right: 10, top: 10, bottom: 10 }
                    spacing: 10
                    childAlignment: UpperCenter
                    childForceExpandHeight: false
                children:
                  - name: BtnStart
                    rect: {}
                    components:
                      - { type: LayoutElement, preferredHeight: 80 }
                      - { type: Image, color: "#3366ffff" }
                      - { type: Button, targetGraphic: List/BtnStart, fadeDuration: 0 }
                  - name: Volume
                    rect: {}
                    components:
                      - { type: LayoutElement, preferredHeight: 40 }
                      - { type: Image, color: "#222222ff" }
                      - { type: Slider, fillRect: List/Volume/Fill, maxValue: 10, wholeNumbers: true }
                    children:
                      - name: Fill
                        rect: { anchorMin: [0, 0], anchorMax: [0, 1], sizeDelta: [0, 0] }
                        components: [{ type: Image, raycastTarget: false }]
                  - name: TgAgree
                    rect: {}
                    components:
                      - { type: LayoutElement, preferredHeight: 40 }
                      - { type: Image }
                      - { type: Toggle, graphic: List/TgAgree/Check }
                    children:
                      - name: Check
                        rect: { size: [30, 30] }
                        components: [{ type: Image, imageType: Filled, fillMethod: Radial180, fillAmount: 0.5 }]
            """);
        using var host = new HeadlessHost();
        var store = new AssetStore(folder.Root, host.Engine);
        TestAssets.WithImporters(store);
        // Instantiate returns null when it fails, so the log's entries become the assertion
        // message and show why.
        Assert.True(store.Instantiate("Screen.yaml") is not null, string.Join("\n", host.Engine.Log.Entries.Select(e => e.Text)));
        var driver = new TestDriver(host);
        driver.Step();

        var clicks = 0;
        driver.Find("BtnStart").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The driver takes a path from the root object as well as the bare name used above.
        // References inside the template, such as List/BtnStart, leave the root's name out.
        driver.Click("UIScreen/List/BtnStart");
        Assert.Equal(1, clicks);

        var btn = (RectTransform)driver.Find("BtnStart").Transform;
        // The list spans x 20 to 700 and ends 20 below the top. Its padding of 10 leaves x 30 to
        // 690, 660 wide, and puts the button's top edge at 1250, so the preferred height of 80
        // starts it at y 1170.
        LayoutTests.AssertRect(new(30, 1280 - 30 - 80, 660, 80), btn.GetScreenRect());

        var slider = driver.Find("Volume").GetComponent<Slider>()!;
        driver.Drag("Volume", 200, 0); // pressed at the centre (5), dragged to (560 - 30) / 660 of the track
        // 530 / 660 of the range of 10 is 8.03, which whole numbers bring to 8. The fill follows
        // the rounded value, so its anchor is 0.8 and not 0.803.
        Assert.Equal(8, slider.Value);
        Assert.Equal(0.8f, ((RectTransform)driver.Find("Volume/Fill").Transform).AnchorMax.X, 3);

        var toggle = driver.Find("TgAgree").GetComponent<Toggle>()!;
        // The template does not set the toggle on, so its check graphic starts disabled. The click
        // must change both the state and the graphic.
        Assert.False(toggle.Graphic!.Enabled);
        driver.Click("TgAgree");
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
    }
}
