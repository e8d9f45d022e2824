using System.Numerics;

namespace OrvFramework;

/// <summary>
/// A note on a lane: moves by the music's clock so it reaches the hit line at its time, raises the
/// attack prompt once within 0.75 s, is missed once its time has passed for hits too, and is
/// graded by how early the hit came.
/// </summary>
public class AlienNote : NoteBase, IUpdateComponent
{
    /// <summary>Seconds before its time from which a note raises the attack prompt.</summary>
    public const float TipSeconds = 0.75f;

    public AlienLevel? level;
    public NoteEvent? noteEvent;

    /// <summary>Hit time minus the clock, in seconds, as of the last update.</summary>
    public float HitOffset;

    public LaneController? laneController;
    public bool hasTip;

    public virtual void Init(NoteEvent noteEvent, LaneController laneController, AlienLevel level)
    {
        this.noteEvent = noteEvent;
        this.laneController = laneController;
        this.level = level;
        GameEntry.RegisterUpdateComponent(this);
    }

    public virtual void OnUpdate()
    {
        if (level is null || noteEvent is null || laneController is null) return;
        GetHitOffset();
        if (HitOffset <= TipSeconds && !hasTip)
        {
            hasTip = true;
            ShowTip(3);
        }
        UpdatePosition();
        // Drawn on the music, missed on the hits' clock: a hit on time may still be on its way.
        if (noteEvent.EndSample - level.JudgeTime < -AlienLevel.LateGrace)
        {
            laneController.ClearInvalidNote();
            OnHit(0);
            ShowTip(0);
        }
    }

    public float GetHitOffset() => HitOffset = noteEvent is null || level is null ? 0f : noteEvent.EndSample - level.CurrSampleTime;

    public virtual void UpdatePosition()
    {
        if (level is null || noteEvent is null || laneController?.TargetStartTrans is not { } start) return;
        var from = start.Transform.Position;
        var x = from.X - (level.CurrSampleTime - noteEvent.StartSample) * level.NoteSpeed;
        Transform.Position = new Vector3(x, from.Y, from.Z);
    }

    /// <summary>The grade of the hit being judged: 2 up to 0.25 s early, 1 up to 0.5 s, 0 earlier or late.</summary>
    public int IsNoteHit()
    {
        GetHitOffset();
        if (level is null || noteEvent is null) return 0;
        var x = noteEvent.EndSample - level.HitTime;
        if (x < 0 && x >= -AlienLevel.LateGrace) x = 0;
        return x switch
        {
            < 0 => 0,
            <= 0.25f => 2,
            <= 0.5f => 1,
            _ => 0,
        };
    }

    public virtual void OnHit(int hitLevel)
    {
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelHideTip);
        var manager = level?.GameManager;
        level?.Judged(hitLevel);
        manager?.ShowJudgement(Transform.Position, hitLevel);
        if (hitLevel >= 1) GameEntry.Audio.PlayEFM(SoundId.Shoot);
        else
        {
            manager?.AlienPlayer?.AnimHurt();
            GameEntry.Audio.PlayEFM(SoundId.Hit);
        }
        RecycleNote();
    }

    public virtual void RecycleNote()
    {
        GameEntry.Pool.SceneObjectDespawn(PoolId.Node, SceneObject);
        ResetNote();
    }

    public void ResetNote()
    {
        GameEntry.RemoveUpdateComponent(this);
        hasTip = false;
        level = null;
        noteEvent = null;
        laneController = null;
    }

    public override void OnDespawn() => ResetNote();

    protected override void OnBeforeDestroy() => GameEntry.RemoveUpdateComponent(this);

    /// <summary>Raises the tip event with <paramref name="grade"/> in a pooled bag.</summary>
    public static void ShowTip(int grade)
    {
        var bag = (GameEntry.Pool.DequeueClassObject<BaseParams>() ?? new BaseParams()).Reset();
        bag.IntParam1 = grade;
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelShowTip, bag);
        GameEntry.Pool.EnqueueClassObject(bag);
    }
}
