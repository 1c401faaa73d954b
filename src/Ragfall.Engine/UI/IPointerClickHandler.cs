namespace Ragfall.Engine;

/// <summary>A press this object took was released over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
