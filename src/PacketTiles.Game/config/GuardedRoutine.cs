using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// Runs a routine together with the routines it waits for, so that an exception from any of them is logged
/// and ends the routine: the frame loop does not catch what a routine throws.
/// </summary>
static class GuardedRoutine
{
    public static IEnumerator Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            object? current;
            try
            {
                if (!stack.Peek().MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                current = stack.Peek().Current;
            }
            catch (Exception e)
            {
                Log.Error(e);
                break;
            }

            // a nested routine takes its first step at once, as the scheduler would run it
            if (current is IEnumerator nested)
                stack.Push(nested);
            else
                yield return current;
        }
    }
}
