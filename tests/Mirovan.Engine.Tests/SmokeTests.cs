/*
 * Fails when the engine's reported name is not exactly "Mirovan.Engine".
 */
namespace Mirovan.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineNameIsSet() => Assert.Equal("Mirovan.Engine", Mirovan.Engine.Core.EngineInfo.Name);
}
