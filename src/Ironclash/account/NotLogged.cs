using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>Keeps the verification panel up, every frame, while an account is registered but not confirmed.</summary>
public sealed class NotLogged : Component
{
    public string email = "0";
    public int valid;
    public string deviceid = "";
    public GameObject? authCanvas, verifyCanvas, upgradeCanvas;
    /// <summary>The overlay that holds the three panels; it is opened with them.</summary>
    public GameObject? accountRoot;

    protected override void Awake() => deviceid = Engine.DeviceId;

    protected override void Update()
    {
        var p = DataBasePlayer.dbplayer;
        email = p.email;
        valid = p.valid;
        if (valid == 1 || email == "0") { return; }
        if (accountRoot is { ActiveSelf: false }) { accountRoot.SetActive(true); }
        if (authCanvas is { ActiveSelf: true }) { authCanvas.SetActive(false); }
        if (verifyCanvas is { ActiveSelf: false }) { verifyCanvas.SetActive(true); }
        if (upgradeCanvas is { ActiveSelf: true }) { upgradeCanvas.SetActive(false); }
    }
}
