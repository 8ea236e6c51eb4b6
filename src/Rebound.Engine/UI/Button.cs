namespace Rebound.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        OnClick.Invoke();
    }
}

/// <summary>Shows one of two sprites on an image: the state of an on/off switch button.</summary>
public sealed class ImageSwap : Component
{
    private bool isOn = true;

    public Image? Target { get; set; }
    public Rendering.Sprite? OnSprite { get; set; }
    public Rendering.Sprite? OffSprite { get; set; }

    public bool IsOn
    {
        get => isOn;
        set { isOn = value; Apply(); }
    }

    public void Toggle() => IsOn = !IsOn;

    protected internal override void OnAwake()
    {
        Target ??= GetComponent<Image>();
        Apply();
    }

    private void Apply()
    {
        if (Target != null) Target.Sprite = isOn ? OnSprite : OffSprite;
    }
}
