namespace Mirovan.Engine.UI;

/// <summary>Told when a pointer that went down on the element has moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
