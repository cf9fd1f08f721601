using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>A placeholder for a crash-report test trigger; it does nothing.</summary>
public class CrashReportTester : Behaviour
{
}
