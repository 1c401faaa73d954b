namespace Ragfall.Engine;

/// <summary>The press this object took was released, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
