using Ironclash.Server.Protocol;

namespace Ironclash.Server.Services;

/// <summary>Who a request names: an e-mail account or a device.</summary>
public sealed record Identity(bool IsEmail, string Value)
{
    /// <summary>The `valid` text that chose this identity, as it enters the subject-form digest.</summary>
    public string ValidText => IsEmail ? "1" : "0";

    public static Identity FromForm(FormBody form)
    {
        var hasEmail = form.Has("email");
        if (hasEmail == form.Has("deviceid"))
            throw ApiRefusal.BadRequest("exactly one of email and deviceid expected");
        return hasEmail ? new Identity(true, Validation.Email(form.Text("email"))) : new Identity(false, Validation.DeviceId(form.Text("deviceid")));
    }

    /// <summary>The identity value appended to a GET path: addresses contain '@', device ids never do.</summary>
    public static Identity FromPath(string value) =>
        value.Contains('@') ? new Identity(true, Validation.Email(value)) : new Identity(false, Validation.DeviceId(value));
}
