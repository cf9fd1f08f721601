/*
 * Checks the arithmetic that places children along and across one axis of a layout group, with
 * plain numbers and no scene objects. Each test builds items through `Item`, passes them to
 * `LinearLayout.Along` or `LinearLayout.Across`, and compares the returned slots, whose positions
 * count from the start of the container, padding included. Nothing is shared between tests, so
 * they can run in any order.
 */
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

public class LinearLayoutTests
{
    private static LinearLayout.Item Item(float min, float preferred, float flexible = 0f, float current = 0f) =>
        new(min, preferred, flexible, current);

    [Fact]
    public void ControlledChildrenShareSpareRoomByTheirFlexibleSizes()
    {
        // Padding and spacing leave 500, and the preferred sizes take 200 of it. The spare 300
        // splits 1:3 into 75 and 225, giving 175 and 325; the second child starts at 10 + 175 + 10
        // = 195.
        LinearLayout.Slot[] slots = LinearLayout.Along(
            [Item(0f, 100f, flexible: 1f), Item(0f, 100f, flexible: 3f)],
            available: 530f,
            padStart: 10f,
            padEnd: 10f,
            spacing: 10f,
            control: true,
            forceExpand: false,
            align: 0f);

        Assert.Equal([new LinearLayout.Slot(10f, 175f), new LinearLayout.Slot(195f, 325f)], slots);
    }

    [Fact]
    public void TooLittleRoomShrinksControlledChildrenFromPreferredTowardsMinimum()
    {
        // The room of 200 lies halfway between the minimum total of 100 and the preferred total of
        // 300, so each child gets 50 + 0.5 × 100 = 100.
        LinearLayout.Slot[] slots = LinearLayout.Along(
            [Item(50f, 150f), Item(50f, 150f)],
            available: 200f,
            padStart: 0f,
            padEnd: 0f,
            spacing: 0f,
            control: true,
            forceExpand: false,
            align: 0f);

        Assert.Equal([new LinearLayout.Slot(0f, 100f), new LinearLayout.Slot(100f, 100f)], slots);
    }

    [Theory]
    [InlineData(0f, 0f, 40f)]
    [InlineData(0.5f, 30f, 70f)]
    [InlineData(1f, 60f, 100f)]
    public void UncontrolledChildrenKeepTheirSizesAndTheAlignmentPlacesTheRest(float align, float first, float second)
    {
        // The children and their gap use 30 + 10 + 40 = 80 of 140. The alignment is the fraction
        // of the remaining 60 put in front: 0.5 starts them at 30 and 70.
        LinearLayout.Slot[] slots = LinearLayout.Along(
            [Item(0f, 0f, current: 30f), Item(0f, 0f, current: 40f)],
            available: 140f,
            padStart: 0f,
            padEnd: 0f,
            spacing: 10f,
            control: false,
            forceExpand: false,
            align: align);

        Assert.Equal(first, slots[0].position);
        Assert.Equal(second, slots[1].position);
        Assert.Equal(30f, slots[0].size);
        Assert.Equal(40f, slots[1].size);
    }

    [Fact]
    public void ForcedExpansionWidensTheSlotsButNotUncontrolledChildren()
    {
        // The spare 60 widens both slots to 50, and each child of 20 is centred in its own slot:
        // (50 - 20) / 2 = 15, then 50 + 15 = 65.
        LinearLayout.Slot[] slots = LinearLayout.Along(
            [Item(0f, 0f, current: 20f), Item(0f, 0f, current: 20f)],
            available: 100f,
            padStart: 0f,
            padEnd: 0f,
            spacing: 0f,
            control: false,
            forceExpand: true,
            align: 0.5f);

        Assert.Equal([new LinearLayout.Slot(15f, 20f), new LinearLayout.Slot(65f, 20f)], slots);
    }

    [Theory]
    [InlineData(true, false, 0f, 10f, 60f)]
    [InlineData(true, true, 0f, 10f, 180f)]
    [InlineData(false, false, 1f, 150f, 40f)]
    public void AcrossTheAxisChildrenFillOrKeepTheirSize(bool control, bool expand, float align, float position, float size)
    {
        // Padding leaves 180. A controlled child takes its preferred 60, or all 180 when expanded;
        // an uncontrolled one keeps 40, and at alignment 1 starts at 10 + 180 - 40 = 150.
        LinearLayout.Slot slot = LinearLayout.Across(Item(0f, 60f, current: 40f), 200f, 10f, 10f, control, expand, align);
        Assert.Equal(new LinearLayout.Slot(position, size), slot);
    }
}
