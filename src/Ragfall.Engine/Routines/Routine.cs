using System.Collections;

namespace Ragfall.Engine;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal object? Wait;
    internal double WaitStartScaled;
    internal double WaitStartReal;
    internal int LastStepFrame = -1;
}
