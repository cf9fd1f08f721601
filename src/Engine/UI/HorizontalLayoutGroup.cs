namespace Mirovan.Engine.UI;

/// <summary>Places the children of its object in a row, from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}
