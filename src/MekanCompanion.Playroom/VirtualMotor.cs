namespace MekanCompanion.Playroom;

/// <summary>
/// One toy motor: a commanded speed reached linearly over the ramp time, and an optional kill
/// time after which it stops on its own. The speed is a pure function of time, so integrating it
/// gives the same answer however the time is cut into steps.
/// </summary>
internal sealed class VirtualMotor
{
    private float from;
    private float target;
    private float rampStart;
    private float rampEnd;
    private float killAt = float.PositiveInfinity;

    /// <summary>Signed speed in [-1, 1] at toy time <paramref name="t"/>.</summary>
    public float SpeedAt(float t)
    {
        if (t >= killAt)
        {
            return 0f;
        }

        if (t >= rampEnd)
        {
            return target;
        }

        if (t <= rampStart)
        {
            return from;
        }

        return from + ((target - from) * ((t - rampStart) / (rampEnd - rampStart)));
    }

    /// <summary>Starts ramping from the present speed to <paramref name="speed"/>; a kill of 0 runs until told.</summary>
    public void Drive(float now, float speed, float rampSeconds, float killSeconds)
    {
        from = SpeedAt(now);
        target = Math.Clamp(speed, -1f, 1f);
        rampStart = now;
        rampEnd = now + Math.Max(0f, rampSeconds);
        killAt = killSeconds > 0f ? now + killSeconds : float.PositiveInfinity;
    }

    public void Stop(float now) => Drive(now, 0f, 0f, 0f);

    /// <summary>The first time after <paramref name="t"/> at which the speed stops changing linearly.</summary>
    public float NextChangeAfter(float t)
    {
        var next = float.PositiveInfinity;
        if (rampEnd > t)
        {
            next = rampEnd;
        }

        if (killAt > t && killAt < next)
        {
            next = killAt;
        }

        return next;
    }
}
