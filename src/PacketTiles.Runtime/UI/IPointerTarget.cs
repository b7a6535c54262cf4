namespace PacketTiles.Runtime;

/// <summary>A UI element that takes clicks: the topmost interactive one under the pointer gets them.</summary>
public interface IPointerTarget
{
    bool IsInteractable { get; }
    void OnPointerEnter();
    void OnPointerExit();
    void OnPointerDown();
    void OnPointerUp();
    void OnPointerClick();
}

/// <summary>A UI element that takes keys and typed text while it has the focus.</summary>
public interface IFocusTarget
{
    void OnFocus();
    void OnBlur();
    void OnKeys(InputState input);
}
