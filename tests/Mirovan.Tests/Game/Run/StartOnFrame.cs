using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>Calls <see cref="GameManager.StartLevel"/> a number of times from its update of one frame, as a tap handler does.</summary>
internal sealed class StartOnFrame : Behaviour
{
    public int frame;
    public int calls = 1;

    protected override void Update()
    {
        if (Time.frameCount == frame)
        {
            for (int i = 0; i < calls; i++)
            {
                GameManager.instance!.StartLevel();
            }
        }
    }
}
