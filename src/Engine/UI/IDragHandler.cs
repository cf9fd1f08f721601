namespace Mirovan.Engine.UI;

/// <summary>Told in every frame in which a dragging pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
