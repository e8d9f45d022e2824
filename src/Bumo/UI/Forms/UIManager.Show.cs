using System.Numerics;
using Stage.Tweening;

namespace OrvFramework;

public sealed partial class UIManager
{
    /// <summary>Where each sliding style starts (opening) and ends (closing), in the group's local units.</summary>
    private static readonly Vector3[] _dirOffsets =
    [
        new(0, 1400, 0),
        new(0, -1400, 0),
        new(-1000, 0, 0),
        new(1000, 0, 0),
    ];

    /// <summary>Plays <paramref name="form"/>'s show style forwards (<paramref name="isOpen"/>) or backwards; a closing form with a tween is closed when it is back at its start.</summary>
    public void StartShowForm(UIFormBase form, bool isOpen)
    {
        switch (form.UIShowStyle)
        {
            case UIShowStyle.CENTERTOBIG:
                ShowCenterToBig(form, isOpen);
                break;
            case UIShowStyle.FROMTOP:
                ShowFromDir(form, 0, isOpen);
                break;
            case UIShowStyle.FROMBOTTOM:
                ShowFromDir(form, 1, isOpen);
                break;
            case UIShowStyle.FROMLEFT:
                ShowFromDir(form, 2, isOpen);
                break;
            case UIShowStyle.FROMRIGHT:
                ShowFromDir(form, 3, isOpen);
                break;
            default:
                ShowNormal(form, isOpen);
                break;
        }
    }

    /// <summary>Opening shows the form; closing closes it at once.</summary>
    public void ShowNormal(UIFormBase form, bool isOpen)
    {
        if (isOpen) form.SceneObject.SetActive(true);
        else CloseForm(form);
    }

    /// <summary>Scale from 0 to 1 when opening; back to 0, then closed, when closing.</summary>
    public void ShowCenterToBig(UIFormBase form, bool isOpen)
    {
        form.Transform.LocalScale = Vector3.Zero;
        form.SceneObject.SetActive(true);
        Play(form, isOpen);
    }

    /// <summary>Slides in from direction <paramref name="dir"/> (0 top, 1 bottom, 2 left, 3 right) when opening, back out when closing.</summary>
    public void ShowFromDir(UIFormBase form, int dir, bool isOpen)
    {
        form.Transform.LocalPosition = _dirOffsets[Math.Clamp(dir, 0, _dirOffsets.Length - 1)];
        form.SceneObject.SetActive(true);
        Play(form, isOpen);
    }

    /// <summary>Makes the form's show tween, paused and kept after it completes; none for <see cref="UIShowStyle.NORMAL"/>.</summary>
    public void InitAnimation(UIFormBase form)
    {
        var t = form.Transform;
        Tween? tween = form.UIShowStyle switch
        {
            UIShowStyle.CENTERTOBIG => t.TweenScale(Vector3.One, form.Duration),
            UIShowStyle.FROMTOP or UIShowStyle.FROMBOTTOM or UIShowStyle.FROMLEFT or UIShowStyle.FROMRIGHT => t.TweenLocalMove(Vector3.Zero, form.Duration),
            _ => null,
        };
        if (tween is null) return;
        tween.SetEase(AnimationCurve(form.UIAnimType)).SetAutoKill(false).OnRewind(() => CloseForm(form)).Pause();
        form.ShowTween = tween;
    }

    /// <summary>The ease curve of <paramref name="type"/>: the Dap curve for <see cref="UIAnimType.Dap"/>, else the normal one.</summary>
    public AnimationCurve AnimationCurve(UIAnimType type) =>
        type == UIAnimType.Dap ? component.UIAnimCurveDap : component.UIAnimCurveNormal;

    private void Play(UIFormBase form, bool isOpen)
    {
        // A tween someone killed is made again, so the form still shows.
        if (form.ShowTween is not { IsActive: true }) InitAnimation(form);
        var tween = form.ShowTween!;
        if (isOpen)
        {
            tween.PlayForward();
            return;
        }
        // A tween that never moved cannot play back to its start, so it would never close the form.
        if (!tween.IsStarted || (tween.Elapsed <= 0 && !tween.IsComplete)) CloseForm(form);
        else tween.PlayBackwards();
    }
}
