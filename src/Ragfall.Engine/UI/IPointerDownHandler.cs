namespace Ragfall.Engine;

/// <summary>A press began over the object; the first object up the hierarchy with this handler takes the press.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
