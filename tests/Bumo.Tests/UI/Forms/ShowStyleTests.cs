/*
 * Checks the show animations of forms: the tween plays in on opening, plays backwards on closing,
 * and the form counts as open until it is back at its start. Restyled prepares a form that has
 * been opened and closed once, so later openings reuse it and take effect within the call.
 * Positions are then compared at chosen frames, where thirty steps make up the half-second tween.
 */
using System.Numerics;
using Stage.Tweening;

namespace OrvFramework.Tests.UI.Forms;

public sealed class ShowStyleTests
{
    // Curves with a flat key in the middle, so the half-way value is exact and tells the two apart.
    private static readonly AnimationCurve _normal = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.8f), new Keyframe(1, 1));
    private static readonly AnimationCurve _dap = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.3f), new Keyframe(1, 1));

    [Theory]
    [InlineData(UIShowStyle.CENTERTOBIG, UIAnimType.Normal, 0f, 0f, 0.8f)]
    [InlineData(UIShowStyle.CENTERTOBIG, UIAnimType.Dap, 0f, 0f, 0.3f)]
    [InlineData(UIShowStyle.FROMTOP, UIAnimType.Normal, 0f, 1400f, 0.8f)]
    [InlineData(UIShowStyle.FROMBOTTOM, UIAnimType.Normal, 0f, -1400f, 0.8f)]
    [InlineData(UIShowStyle.FROMLEFT, UIAnimType.Dap, -1000f, 0f, 0.3f)]
    [InlineData(UIShowStyle.FROMRIGHT, UIAnimType.Normal, 1000f, 0f, 0.8f)]
    public void A_style_plays_its_tween_in_on_open_and_back_out_on_close_staying_open_until_it_is_back(
        UIShowStyle style, UIAnimType anim, float x, float y, float halfWay)
    {
        using var ui = new FormsApp();
        GameEntry.UI.UIAnimCurveNormal = _normal;
        GameEntry.UI.UIAnimCurveDap = _dap;
        var form = Restyled(ui, style, anim, duration: 0.5f);
        var scaled = style == UIShowStyle.CENTERTOBIG;
        // Gives the pose expected at eased progress p: a uniform scale of p for CENTERTOBIG,
        // otherwise the offset shrinking to zero. FROMTOP at 0.8 is 1400 * 0.2 = 280 above the
        // centre; FROMLEFT at 0.3 is at -700.
        Vector3 At(float p) => scaled ? new Vector3(p) : Vector3.Lerp(new Vector3(x, y, 0), Vector3.Zero, p);
        Vector3 Now() => scaled ? form.Transform.LocalScale : form.Transform.LocalPosition;

        GameEntry.UI.OpenUIForm(UIFormId.Test);
        Assert.Same(form, ui.OpenForm(UIFormId.Test));
        // Checked before any step, so the form never shows a frame in its final place first.
        AssertNear(At(0), Now());
        ui.App.Step(15);
        AssertNear(At(halfWay), Now());
        ui.App.Step(15);
        AssertNear(At(1), Now());

        GameEntry.UI.CloseUIForm(form);
        ui.App.Step(15);
        AssertNear(At(halfWay), Now());
        // 15 + 14 = 29 of the 30 frames: the form must still be open and active just before the
        // end. The two steps further down carry it past the end.
        ui.App.Step(14);
        Assert.Same(form, ui.OpenForm(UIFormId.Test));
        Assert.True(form.SceneObject.ActiveSelf);
        ui.App.Step(2);
        Assert.Null(ui.OpenForm(UIFormId.Test));
        Assert.Equal([form], ui.Manager.mCloseUIFormLst);
        Assert.False(form.SceneObject.ActiveSelf);
        AssertNear(At(0), Now());
    }

    [Fact]
    public void A_form_still_closing_cannot_be_opened_again_and_a_killed_tween_is_made_anew()
    {
        using var ui = new FormsApp();
        var form = Restyled(ui, UIShowStyle.FROMLEFT, UIAnimType.Normal, duration: 0.5f);
        GameEntry.UI.OpenUIForm(UIFormId.Test);
        ui.App.StepSeconds(0.6);
        GameEntry.UI.CloseUIForm(form);
        ui.App.Step(3);
        var from = ui.LogCount;
        // Three frames into closing, the form is still in the open list, so this request is
        // ignored and OnOpen is not logged.
        GameEntry.UI.OpenUIForm(UIFormId.Test);
        Assert.Empty(ui.Lines("OnOpen", from));
        ui.WaitClosed(UIFormId.Test);

        ui.App.Engine.Tweens.KillAll(form.SceneObject);
        GameEntry.UI.OpenUIForm(UIFormId.Test);
        ui.App.StepSeconds(0.6);
        // Closing left the form at its offset on the left, so reaching zero shows that a new tween
        // was made and played.
        AssertNear(Vector3.Zero, form.Transform.LocalPosition);
    }

    /// <summary>The debug form, opened and closed once, then given a style, curve type and duration with its tween made for them.</summary>
    private static UITestForm Restyled(FormsApp ui, UIShowStyle style, UIAnimType anim, float duration)
    {
        var form = ui.Open<UITestForm>(UIFormId.Test);
        // The debug form's own style closes at once, so no wait is needed before it is restyled.
        GameEntry.UI.CloseUIForm(form);
        (form.UIShowStyle, form.UIAnimType, form.Duration) = (style, anim, duration);
        // Has to follow the assignments, because the tween is built from the style, curve type and
        // duration set at that time.
        ui.Manager.InitAnimation(form);
        return form;
    }

    /// <summary>
    /// The tolerance grows with the distance: 0.01 near zero, 14 for an offset of 1400.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f * Math.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
