namespace Mirovan.Engine.UI;

/// <summary>Told when the pointer that went down on the element goes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
