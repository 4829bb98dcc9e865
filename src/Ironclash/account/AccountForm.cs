using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>
/// What the registration, log-in and password-reset forms share: the typed address and password, the
/// send button, the status line and the input rule that switches the send button on.
/// </summary>
public abstract class AccountForm : Component
{
    public const string ShortPassword = "PASSWORD SHOULD HAVE 8+ CHARACTERS";
    public const string BadEmail = "THE EMAIL IS NOT A VALID EMAIL";
    public const string ShortPasswordKey = "_account_short_password";
    public const string BadEmailKey = "_account_bad_email";
    public const int MinPasswordLength = 8;
    public const string RefusedInAddressKey = "_account_char_address";
    public const string RefusedInAddress = "{0} cannot be part of an e-mail address";
    public const string RefusedControlKey = "_account_char_control";
    public const string RefusedControl = "A control character cannot be typed here";
    protected static readonly Wait AfterSend = Wait.Seconds(10f);

    public InputField? email;
    public InputField? pass;
    public Button? submit;
    public Text? infotext;
    public string deviceid = "";

    /// <summary>The form's line for input that may be sent (English) and its text key.</summary>
    protected abstract string ReadyMessage { get; }
    protected abstract string ReadyKey { get; }

    /// <summary>What a connection error's text is prefixed with.</summary>
    protected virtual string ConnectionErrorPrefix => "Error: ";

    protected static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    public string TypedEmail => email?.Value ?? "";
    public string TypedPass => pass?.Value ?? "";

    /// <summary>For the fields' change events: the send button is on exactly while the address and password are valid.</summary>
    public void VerifyInput()
    {
        bool valid = TestEmail.IsEmail(TypedEmail) && TypedPass.Length >= MinPasswordLength;
        // a password shortened again (or an address spoilt) switches it off again
        if (submit is not null) { submit.Interactable = valid; }
        if (valid) { Show(Tr(ReadyKey, ReadyMessage)); }
        else if (TestEmail.IsEmail(TypedEmail)) { Show(Tr(ShortPasswordKey, ShortPassword)); }
        else { Show(Tr(BadEmailKey, BadEmail)); }
    }

    protected override void Awake()
    {
        email?.AddListener(VerifyInput);
        pass?.AddListener(VerifyInput);
        // what the server would refuse is refused as it is typed, and the line says why
        if (email is not null)
        {
            email.Accepts = TestEmail.CanAppear;
            email.Refused += OnRefused;
        }
        if (pass is not null) { pass.Refused += OnRefused; }
    }

    private void OnRefused(int codepoint)
    {
        if (InputField.IsControl(codepoint) || !System.Text.Rune.IsValid(codepoint)) { Show(Tr(RefusedControlKey, RefusedControl)); return; }
        // the character itself, quoted, so the player sees which one
        Show(Tr(RefusedInAddressKey, RefusedInAddress, "\"" + char.ConvertFromUtf32(codepoint) + "\""));
    }

    /// <summary>A line in the player's language; <paramref name="english"/> while the tables are not loaded or lack the key.</summary>
    protected string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, "Texts", key, english, args);

    protected void Show(string text)
    {
        if (infotext is not null) { infotext.Value = text; }
    }

    /// <summary>Reads the device identifier and starts the form's task, as the send button does.</summary>
    protected void Send(Func<GameServerApi, IEnumerator<Wait>> task)
    {
        deviceid = Engine.DeviceId;
        var api = Engine.TryService<GameServerApi>();
        if (api is null) { Show(ConnectionErrorPrefix + "no game server"); return; }
        StartTask(task(api));
    }
}
