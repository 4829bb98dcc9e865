
namespace Ironclash.Menus;

/// <summary>On a menu button: a click asks the hub to dispatch this object's name.</summary>
public sealed class SceneSelectScript : Component
{
    private Button? _button;

    protected override void OnEnable()
    {
        if (_button is not null) { return; }
        _button = GetComponent<Button>();
        _button?.AddListener(SelectScene);
    }

    public void SelectScene() => SceneSelectManager.instance.SelectScene(Name);
}
