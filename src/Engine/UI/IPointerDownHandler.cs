namespace Mirovan.Engine.UI;

/// <summary>Told when a pointer goes down on the element (or on a child that does not take it itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
