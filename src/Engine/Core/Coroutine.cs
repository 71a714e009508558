using System.Collections;

namespace Engine;

/// <summary>
/// A running step routine. Yield it from another routine to wait until it ends; stop it through
/// the component that started it.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, NextFrame, Seconds, Realtime, FixedStep, EndOfFrame, Routine, Custom }

    internal readonly Behaviour? owner;
    internal readonly string? methodName;
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal Coroutine? waitingFor;
    internal CustomYieldInstruction? custom;
    internal List<Coroutine>? waiters;

    internal Coroutine(Behaviour? owner, IEnumerator routine, string? methodName)
    {
        this.owner = owner;
        this.methodName = methodName;
        stack.Push(routine);
    }

    /// <summary>True once the routine has run out, was stopped or died with its component.</summary>
    public bool isDone { get; internal set; }

    internal static Coroutine Finished()
    {
        var c = new Coroutine(null, Array.Empty<object>().GetEnumerator(), null) { isDone = true };
        c.stack.Clear();
        return c;
    }
}
