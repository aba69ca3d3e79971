namespace Engine.UI.Events;

/// <summary>Marks a component that receives pointer events of the UI input system.</summary>
public interface IPointerHandler { }

public interface IPointerDownHandler : IPointerHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler : IPointerHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler : IPointerHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler : IPointerHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler : IPointerHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler : IPointerHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler : IPointerHandler { void OnEndDrag(PointerEvent e); }
public interface IDropHandler : IPointerHandler { void OnDrop(PointerEvent e); }
public interface IScrollHandler : IPointerHandler { void OnScroll(PointerEvent e); }

/// <summary>Receives keyboard focus when pressed (input fields) and loses it when another object is pressed.</summary>
public interface IFocusHandler : IPointerHandler
{
    void OnFocus();
    void OnBlur();
}
