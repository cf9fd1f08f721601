using System.Collections;
using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>Runs resumable routines on behalf of plain objects that cannot run them themselves.</summary>
public class CoroutineHelper : MonoSingleton<CoroutineHelper>
{
    public Routine Run(IEnumerator enumerator) => StartRoutine(enumerator);

    public void Stop(IEnumerator enumerator) => StopRoutine(enumerator);

    public void Stop(Routine routine) => StopRoutine(routine);

    protected override void Init()
    {
    }
}
