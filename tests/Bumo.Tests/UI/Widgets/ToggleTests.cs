/*
 * Checks OrvToggle and OrvToggleGroup together: clicks, writes from code, group rules and the
 * call-back mode. A YAML fixture is instantiated for each test, with three toggles in Meters, Tg1
 * being on, and one switched-on toggle in Lone. Tests act through the driver or the properties and
 * then compare States, a string of three digits for Tg1 to Tg3. TgLone is not part of that string
 * and is checked by itself.
 */
using Stage.Templates;

namespace OrvFramework.Tests.UI.Widgets;

/// <summary>The app's toggles and group on a canvas, clicked through the event system.</summary>
public sealed class ToggleTests : IDisposable
{
    /// <summary>
    /// Only Tg1 and TgLone start on. The On images take no raycasts, so a click in the middle of a
    /// toggle reaches the toggle and not its mark.
    /// </summary>
    private const string Yaml = """
        name: UIToggles
        components:
          - type: Canvas
          - type: CanvasScaler
            referenceResolution: [720, 1280]
        children:
          - name: Meters
            rect: { size: [720, 200], anchoredPosition: [0, 300] }
            components: [{ type: OrvToggleGroup }]
            children:
              - name: Tg1
                rect: { size: [160, 80], anchoredPosition: [-240, 0] }
                components:
                  - { type: Image, color: "#2A3456" }
                  - { type: OrvToggle, graphic: Meters/Tg1/On, group: Meters, isOn: true }
                children:
                  - { name: On, rect: { size: [40, 40] }, components: [{ type: Image, color: "#FF7A45", raycastTarget: false }] }
              - name: Tg2
                rect: { size: [160, 80], anchoredPosition: [0, 0] }
                components:
                  - { type: Image, color: "#2A3456" }
                  - { type: OrvToggle, graphic: Meters/Tg2/On, group: Meters }
                children:
                  - { name: On, rect: { size: [40, 40] }, components: [{ type: Image, color: "#FF7A45", raycastTarget: false }] }
              - name: Tg3
                rect: { size: [160, 80], anchoredPosition: [240, 0] }
                components:
                  - { type: Image, color: "#2A3456" }
                  - { type: OrvToggle, graphic: Meters/Tg3/On, group: Meters }
                children:
                  - { name: On, rect: { size: [40, 40] }, components: [{ type: Image, color: "#FF7A45", raycastTarget: false }] }
          - name: Lone
            rect: { size: [720, 200], anchoredPosition: [0, -300] }
            components: [{ type: OrvToggleGroup }]
            children:
              - name: TgLone
                rect: { size: [160, 80] }
                components:
                  - { type: Image, color: "#2A3456" }
                  - { type: OrvToggle, graphic: Lone/TgLone/On, group: Lone, isOn: true }
                children:
                  - { name: On, rect: { size: [40, 40] }, components: [{ type: Image, color: "#FF7A45", raycastTarget: false }] }
        """;

    private readonly AppHarness _app = UiAssets.Harness(("Fixtures/Toggles.yaml", Yaml));

    public ToggleTests()
    {
        _app.Step();
        // The log is given as the failure message, since a fixture that cannot be built returns
        // null.
        Assert.True(_app.Host.Assets.Instantiate("Fixtures/Toggles.yaml") is not null, _app.LogText);
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    private OrvToggle Toggle(string name) => _app.Driver.Find(name).GetComponent<OrvToggle>()!;

    private OrvToggleGroup Meters => _app.Driver.Find("UIToggles/Meters").GetComponent<OrvToggleGroup>()!;

    /// <summary>
    /// The order fixes the digits in States. The toggles are looked up again on each read, so
    /// nothing is held from an earlier state.
    /// </summary>
    private OrvToggle[] All => [Toggle("Tg1"), Toggle("Tg2"), Toggle("Tg3")];

    /// <summary>Each toggle's state, and whether its graphic is shown, as "101".</summary>
    private string States => string.Concat(All.Select(t =>
    {
        // Reading States is itself a check: it fails if a mark is shown while its toggle is off,
        // or hidden while it is on.
        Assert.Equal(t.IsOn, t.Graphic!.SceneObject.ActiveSelf);
        return t.IsOn ? '1' : '0';
    }));

    [Fact]
    public void Clicking_an_off_toggle_switches_it_on_and_the_others_off()
    {
        Assert.Equal("100", States);
        // The group lists its toggles in scene order at the start.
        Assert.Equal(All, Meters.Toggles);
        _app.Driver.Click("UIToggles/Meters/Tg3");
        Assert.Equal("001", States);
        _app.Driver.Click("UIToggles/Meters/Tg2");
        Assert.Equal("010", States);
        Assert.Equal([Toggle("Tg2")], Meters.ActiveToggle());
    }

    [Fact]
    public void The_last_toggle_on_stays_on_unless_the_group_allows_all_off()
    {
        // This toggle is the only one in its group, so the click would leave none on and is
        // refused.
        _app.Driver.Click("UIToggles/Lone/TgLone");
        Assert.True(Toggle("TgLone").IsOn);
        Assert.True(Toggle("TgLone").Graphic!.SceneObject.ActiveSelf);
        // The group's rule holds for a write from code just as it does for a click.
        Toggle("Tg1").IsOn = false;
        Assert.Equal("100", States);

        // From here the same click on the last toggle that is on is accepted, and the group may be
        // empty of active toggles.
        Meters.AllowSwitchOff = true;
        _app.Driver.Click("UIToggles/Meters/Tg1");
        Assert.Equal("000", States);
        Assert.False(Meters.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_that_is_not_selectable_ignores_clicks_writes_and_its_group()
    {
        // Must come before Selectable is cleared, because a toggle that is not selectable refuses
        // writes too.
        Toggle("Tg2").IsOn = true;
        Toggle("Tg2").Selectable = false;
        _app.Driver.Click("UIToggles/Meters/Tg2");
        Toggle("Tg2").IsOn = false;
        Assert.Equal("010", States);

        // The group switches the others off; this one refuses, so two are on.
        _app.Driver.Click("UIToggles/Meters/Tg3");
        Assert.Equal("011", States);
    }

    [Fact]
    public void All_off_clears_even_a_group_that_keeps_one_on_until_a_toggle_is_switched_on_again()
    {
        // Goes past the rule that one toggle stays on. The group's AllowSwitchOff must read false
        // afterwards, so the rule applies again to later changes.
        Meters.SetAllToggleOff();
        Assert.Equal("000", States);
        Assert.False(Meters.AllowSwitchOff);
        _app.Driver.Click("UIToggles/Meters/Tg2");
        // Switching one on from the empty state works as usual and leaves just that one on.
        Assert.Equal("010", States);
    }

    [Fact]
    public void A_call_back_toggle_ignores_clicks_and_flips_only_when_the_event_names_its_object()
    {
        // Set on the three of them, so Tg1 also has to accept being switched off by its group in
        // this mode.
        foreach (var t in All) t.NeedCallBack = true;
        _app.Driver.Click("UIToggles/Meters/Tg2");
        // The click changes nothing by itself, since the toggle waits for the event.
        Assert.Equal("100", States);

        // The event names one object, and only the toggle on that object flips. The group then
        // switches Tg1 off, giving 010.
        OrvToggle.RaiseCallBack(Toggle("Tg2").SceneObject);
        Assert.Equal("010", States);
        // Every listener gave its reference back: the payload is in the pool again, nothing over-released.
        var payload = GameEntry.Pool.DequeueVarObject<VarInt>();
        Assert.NotNull(payload);
        // Zero holders means that the references taken for the event were returned. The log check
        // below covers the opposite case, a release too many.
        Assert.Equal(0, payload.ReferenceCount);
        Assert.DoesNotContain("released with no holder", _app.LogText);
    }

    [Fact]
    public void Notifying_a_group_of_a_toggle_it_does_not_list_fails_with_both_names()
    {
        // TgLone belongs to the other group, so Meters must reject it. The message names both
        // objects, and a null toggle is rejected with the same exception type.
        var e = Assert.Throws<ArgumentException>(() => Meters.NotifyToggleOn(Toggle("TgLone")));
        Assert.Equal("Toggle TgLone (OrvToggle) is not part of ToggleGroup Meters (OrvToggleGroup)", e.Message);
        Assert.Throws<ArgumentException>(() => Meters.ValidateToggleIsInGroup(null));
    }

    [Fact]
    public void A_disabled_toggle_leaves_the_list_but_keeps_its_group_and_joining_a_group_while_on_switches_its_others_off()
    {
        var tg1 = Toggle("Tg1");
        tg1.Enabled = false;
        // Being disabled removes the toggle from the group's list only, and its Group property
        // still points to Meters.
        Assert.DoesNotContain(tg1, Meters.Toggles);
        Assert.Same(Meters, tg1.Group);
        tg1.Enabled = true;
        // Enabling adds it at the end, so the list no longer follows scene order: Tg2, Tg3, Tg1.
        Assert.Equal(Toggle("Tg1"), Meters.Toggles[^1]);

        var lone = Toggle("TgLone");
        // The toggle is on when it moves, so it counts as newly switched on in Meters and Tg1 goes
        // off. States shows 000 because the one that is on is not among its three digits.
        lone.Group = Meters;
        // Changing the group must also take the toggle off its old group's list.
        Assert.Empty(_app.Driver.Find("UIToggles/Lone").GetComponent<OrvToggleGroup>()!.Toggles);
        Assert.Equal("000", States);
        Assert.True(lone.IsOn);
    }
}
