using System.Collections;

namespace Roadsketch.Engine;

/// <summary>A timed sequence started by a component; it ends with its routine or when its owner is destroyed.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal WaitKind Wait;
    internal double WakeAt;
    internal int ResumeFrame;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, Seconds, EndOfFrame }

/// <summary>Yielded by a timed sequence: go on after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a timed sequence: go on at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
