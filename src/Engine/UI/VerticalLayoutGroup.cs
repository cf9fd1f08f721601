namespace Mirovan.Engine.UI;

/// <summary>Places the children of its object in a column, from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}
