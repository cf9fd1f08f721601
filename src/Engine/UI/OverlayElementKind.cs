namespace Mirovan.Engine.UI;

/// <summary>The kinds of element the immediate-mode overlay draws.</summary>
public enum OverlayElementKind
{
    Box,
    Label,
    Button,
}
