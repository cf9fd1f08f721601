using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Math;

/// <summary>A colour ramp: blends between its keys, holds its ends, and is white without keys.</summary>
public sealed class GradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.2f, 1f, 0f)]
    [InlineData(0.35f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.75f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void AColourBlendsBetweenItsNeighboursAndTheEndsHold(float time, float red, float green)
    {
        // Keys given out of order: green at 0.5, red at 0.2.
        var gradient = new Gradient
        {
            colorKeys = [new GradientColorKey(new Color(0f, 1f, 0f), 0.5f), new GradientColorKey(new Color(1f, 0f, 0f), 0.2f)],
        };

        Color colour = gradient.Evaluate(time);

        Assert.Equal(red, colour.r, 4);
        Assert.Equal(green, colour.g, 4);
    }

    [Fact]
    public void WithoutKeysItIsWhite() => Assert.Equal(Color.white, new Gradient().Evaluate(0.5f));
}
