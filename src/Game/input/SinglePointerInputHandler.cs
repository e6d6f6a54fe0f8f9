using Engine;

namespace Morvelt.Game;

/// <summary>Accepts exactly one pointer at a time: every other finger is ignored for its whole life.</summary>
public abstract class SinglePointerInputHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NullPointerID = int.MinValue;

    protected int _pointerId = NullPointerID;

    public bool Input => _pointerId != NullPointerID;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (Input) return;
        _pointerId = eventData.PointerId;
        OnSinglePointerDown(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId) OnSinglePointerDrag(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId) return;
        _pointerId = NullPointerID;
        OnSinglePointerUp(eventData);
    }

    /// <summary>A gesture in progress ends at once, without a release event: the finger never lifted, so there is no
    /// position to report (a release with zero positions would read as a drag back to where the press began).</summary>
    protected override void OnDisable()
    {
        if (!Input) return;
        _pointerId = NullPointerID;
        OnSinglePointerCancel();
    }

    protected abstract void OnSinglePointerDown(PointerEventData eventData);
    protected abstract void OnSinglePointerDrag(PointerEventData eventData);
    protected abstract void OnSinglePointerUp(PointerEventData eventData);

    /// <summary>The gesture ended without a release (the handler became inactive): end it where it stands.</summary>
    protected abstract void OnSinglePointerCancel();
}
