
namespace Ironclash.Menus;

/// <summary>A lock over a button that shows only while the button is not interactable.</summary>
public sealed class LockIcon : Component
{
    private Button? _button;
    private Graphic? _graphic;

    protected override void OnEnable()
    {
        _button ??= GameObject.GetComponentInParent<Button>();
        _graphic ??= GetComponent<Graphic>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_graphic is not null) { _graphic.Enabled = _button is { Interactable: false }; }
    }
}
