using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Small helpers that any behaviour may use.</summary>
public static class Utils
{
    public delegate void Function();

    /// <summary>Calls <paramref name="function"/> one frame from now, as a step of <paramref name="mb"/>.</summary>
    public static void InvokeNextFrame(Behaviour mb, Function function)
    {
        try
        {
            if (!mb.IsActiveAndEnabled) throw new InvalidOperationException("the behaviour is not active");
            mb.StartCoroutine(NextFrame(function));
        }
        catch (InvalidOperationException)
        {
            // A destroyed or inactive owner runs no steps: the call is dropped and said so.
            (mb.IsAttached ? mb.Owner.Scene?.Log : null)?.Write("Trying to invoke " + function.Method.Name + " but it doesnt seem to exist");
        }
    }

    private static IEnumerator NextFrame(Function function)
    {
        yield return null;
        function();
    }
}
