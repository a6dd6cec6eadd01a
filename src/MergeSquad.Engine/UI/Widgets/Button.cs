namespace MergeSquad.Engine.UI.Widgets;

/// <summary>
/// A pressable element: a click is a press on it followed by a release over it, and runs every
/// action of <see cref="OnClick"/> once. It catches presses by its own box, so a button needs no
/// image to work; text on it lets presses through.
/// </summary>
public sealed class Button : UiElement
{
    private bool _held;

    /// <summary>Actions run on each click, in order.</summary>
    public List<Action> OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable => Interactable && GroupsAllow(interactableOnly: true);

    /// <summary>Held down with the pointer still over it: draw the pressed look.</summary>
    public bool IsPressed { get; private set; }

    public int ClickCount { get; private set; }

    public void AddListener(Action action) => OnClick.Add(action);

    /// <summary>Runs the click actions as a click would; nothing happens when the button is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
        {
            return false;
        }

        ClickCount++;
        // Index loop: an action may add another; it runs from the next click on.
        int count = OnClick.Count;
        for (int i = 0; i < count && i < OnClick.Count; i++)
        {
            OnClick[i]();
        }

        return true;
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        _held = true;
        IsPressed = true;
    }

    protected internal override void OnPointerDrag(PointerEvent e)
    {
        if (_held)
        {
            IsPressed = IsOver(e.Hovered);
        }
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        IsPressed = false;
        if (IsOver(e.Hovered))
        {
            Click();
        }
    }

    protected internal override void OnDisable()
    {
        _held = false;
        IsPressed = false;
    }

    private bool IsOver(SceneObject? hovered) => hovered != null && hovered.Transform.IsChildOf(Transform);
}
