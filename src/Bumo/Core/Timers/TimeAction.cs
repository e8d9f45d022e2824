using Stage;

namespace OrvFramework;

/// <summary>
/// One timer on the fixed step, in game seconds: waits <see cref="mDelayTime"/>, calls
/// <see cref="mOnStart"/>, then ticks every <see cref="mInterval"/> seconds <see cref="mLoop"/>
/// times (negative: for ever) and completes. A tick fires at the first fixed step strictly past
/// its due moment, never in the step of the start. Loop 0 and 1 both give one tick.
/// </summary>
public sealed class TimeAction
{
    /// <summary>While waiting: the moment the delay counts from. While running: the moment after which the next tick may fire.</summary>
    public float mCurrRunTime;

    /// <summary>Ticks fired so far.</summary>
    public int mCurrLoop;

    public float mDelayTime;
    public float mInterval;

    /// <summary>Number of ticks; negative repeats until <see cref="Stop"/>.</summary>
    public int mLoop;

    public BaseAction? mOnStart;

    /// <summary>Called on each tick with the ticks remaining, counted before the tick.</summary>
    public BaseAction<int>? mOnUpdate;

    public BaseAction? mOnComplete;

    /// <summary>False while waiting out the delay; true once started.</summary>
    public bool Running { get; set; }

    /// <summary>Stores the six values and returns this timer; touches neither <see cref="Running"/> nor the tick count.</summary>
    public TimeAction Init(float delayTime, float interval, int loop, BaseAction? onStart, BaseAction<int>? onUpdate, BaseAction? onComplete)
    {
        mDelayTime = delayTime;
        mInterval = interval;
        mLoop = loop;
        mOnStart = onStart;
        mOnUpdate = onUpdate;
        mOnComplete = onComplete;
        return this;
    }

    /// <summary>Registers with the time component; the delay counts from now.</summary>
    public void Run()
    {
        GameEntry.Time.RegisterTimeAction(this);
        mCurrRunTime = Now;
    }

    /// <summary>Calls the completion, stops and unregisters; also fires the completion when not registered.</summary>
    public void Stop()
    {
        mOnComplete?.Invoke();
        Running = false;
        GameEntry.Time.RemoveTimeAction(this);
    }

    /// <summary>Back to waiting: the delay is waited out again from the moment the next tick was due, then the start callback runs again.</summary>
    public void Pause() => Running = false;

    /// <summary>One fixed step.</summary>
    public void OnUpdate()
    {
        var now = Now;
        if (!Running)
        {
            if (now > mCurrRunTime + mDelayTime)
            {
                Running = true;
                mCurrRunTime = now;
                mOnStart?.Invoke();
            }
            if (!Running) return;
        }
        if (!(now > mCurrRunTime)) return;
        mCurrRunTime = now + mInterval;
        mOnUpdate?.Invoke(mLoop - mCurrLoop);
        if (mLoop < 0) return;
        mCurrLoop++;
        if (mCurrLoop >= mLoop) Stop();
    }

    private static float Now => (float)Engine.Current.Time.Time;
}
