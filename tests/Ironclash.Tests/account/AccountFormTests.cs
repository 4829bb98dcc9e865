/*
 * Checks the account forms on a bare UI fixture, without the home scene or a running game server.
 * The generic Form helper builds one form with its two fields, button and line of text; the tests
 * then set field values and read back the button's state and the line. The mail link tools and the
 * resend button are put together by hand in the same way and judged by what they show or by the
 * number of requests in flight.
 */
using Ironclash.Account;
using Ironclash.Profile;
using Ironclash.Services;
using Ironclash.Tests.Platform.Ui;

namespace Ironclash.Tests.Account;

/// <summary>The address pattern and the input rule the three account forms share; the resend button without an address.</summary>
public class AccountFormTests
{
    [Theory]
    [InlineData("pilot@example.org", true)]
    [InlineData("a@example.org", true)]                  // a single ASCII letter
    [InlineData("first.last@example.org", true)]         // a dotted local part
    [InlineData("пилот@example.org", true)]              // word characters of any script
    [InlineData("pilot@10.0.0.255", true)]               // four numbers from 0 to 255
    [InlineData("pilot+tag@example.org", false)]         // no plus sign anywhere
    [InlineData("pilot@e.org", false)]                   // a one-character label
    [InlineData("pilot@example.online", false)]          // a last label of more than four letters
    [InlineData("pilot@example", false)]
    [InlineData("pilot@@example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_address_check_follows_the_pattern(string? email, bool valid) => Assert.Equal(valid, TestEmail.IsEmail(email));

    /// <summary>
    /// Without a locale this helper installs no string tables, so the form has to come up with its
    /// English lines by itself. With a code, the tables are loaded and the locale is selected
    /// before the form exists; Single throws if no locale has that code.
    /// </summary>
    private static (T Form, Button Submit, Text Info) Form<T>(string? locale = null) where T : AccountForm, new()
    {
        var f = new UiFixture();
        if (locale is not null)
        {
            var loc = Localization.Install(f.Engine);
            loc.EnsureLoaded();
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        }
        var canvas = f.AddCanvas("Form").GameObject;
        var go = canvas.CreateChild("FormPanel");
        var email = canvas.CreateChild("Email").AddComponent<InputField>();
        var pass = canvas.CreateChild("Password").AddComponent<InputField>();
        var submit = f.AddButton(canvas, "Submit", new System.Numerics.Vector2(270, 400), new System.Numerics.Vector2(200, 60));
        // Starts switched off, so a button found on later was switched on by the form.
        submit.Interactable = false;
        var info = canvas.CreateChild("Info").AddComponent<Text>();
        // the builder wires the form before it goes live, as the scene does
        go.SetActive(false);
        var form = go.AddComponent<T>();
        form.email = email;
        form.pass = pass;
        form.submit = submit;
        form.infotext = info;
        go.SetActive(true);
        return (form, submit, info);
    }

    // the form's lines as players know them; in English with or without the string tables
    [Theory]
    [InlineData(null, "pilot@example.org", "12345678", true, "YOU CAN REGISTER NOW!")]
    [InlineData(null, "pilot@example.org", "1234567", false, "PASSWORD SHOULD HAVE 8+ CHARACTERS")]
    [InlineData(null, "pilot@example", "12345678", false, "THE EMAIL IS NOT A VALID EMAIL")]
    // the length counts text units
    [InlineData(null, "pilot@example.org", "😀😀😀😀", true, "YOU CAN REGISTER NOW!")]
    [InlineData("en", "pilot@example.org", "1234567", false, "PASSWORD SHOULD HAVE 8+ CHARACTERS")]
    [InlineData("de", "pilot@example.org", "12345678", true, "DU KANNST DICH JETZT REGISTRIEREN!")]
    [InlineData("de", "pilot@example.org", "1234567", false, "DAS PASSWORT BRAUCHT 8+ ZEICHEN")]
    [InlineData("ru", "pilot@example", "12345678", false, "ЭТО НЕВЕРНЫЙ АДРЕС ПОЧТЫ")]
    public void Typing_shows_the_forms_line_and_only_valid_input_switches_the_send_button_on(string? locale, string email, string pass, bool on, string line)
    {
        var (form, submit, info) = Form<Registration>(locale);
        // No frame is run between the typing and the checks, so the form has to react to the
        // change of value itself.
        form.email!.Value = email;
        // The four emoji are two UTF-16 units each, which makes a length of 8 and passes just as
        // "12345678" does.
        form.pass!.Value = pass;
        Assert.Equal((on, line), (submit.Interactable, info.Value));
        // a password cut below the least length switches REGISTER off again
        form.pass.Value = "1234567";
        Assert.False(submit.Interactable);
        // With both inputs wrong the address is named first: "pilot@example" with "1234567" still
        // gives the e-mail line. The expected texts are written out in English, so the cases with
        // a locale leave this check out.
        if (locale is null) { Assert.Equal(TestEmail.IsEmail(email) ? "PASSWORD SHOULD HAVE 8+ CHARACTERS" : "THE EMAIL IS NOT A VALID EMAIL", info.Value); }
    }

    [Fact]
    public void Each_form_has_its_own_line_and_an_address_made_invalid_later_switches_the_send_button_off()
    {
        var (login, loginSubmit, loginInfo) = Form<Login>();
        login.email!.Value = "pilot@example.org";
        login.pass!.Value = "12345678";
        Assert.Equal("YOU CAN LOG IN NOW!", loginInfo.Value);
        // The password stays valid, so the address alone is what switches the button off here.
        login.email.Value = "pilot@";
        Assert.Equal((false, "THE EMAIL IS NOT A VALID EMAIL"), (loginSubmit.Interactable, loginInfo.Value));

        var (reset, _, resetInfo) = Form<ResetPassword>();
        reset.email!.Value = "pilot@example.org";
        reset.pass!.Value = "12345678";
        Assert.Equal("YOU CAN SUBMIT THE REQUEST NOW", resetInfo.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mail_line_names_the_outbox_of_the_embedded_server_and_only_then_offers_the_link_buttons(bool embedded)
    {
        var f = new UiFixture();
        // The path is new for each run and the test puts no mail there, so the search at the end
        // has nothing to find.
        string outbox = Path.Combine(Path.GetTempPath(), "ironclash-outbox-" + Guid.NewGuid().ToString("N"));
        // A null outbox is the case of a server that is not embedded: there is no folder to take a
        // link from, so both link buttons have to be hidden.
        f.Engine.SetService(new AccountMailbox(embedded ? outbox : null));
        var canvas = f.AddCanvas("Verify").GameObject;
        var tools = canvas.CreateChild("Tools");
        tools.SetActive(false);
        var links = tools.AddComponent<MailLinks>();
        links.address = () => "pilot@example.org";
        links.where = tools.CreateChild("Where").AddComponent<Text>();
        links.status = tools.CreateChild("Status").AddComponent<Text>();
        links.openInBrowser = f.AddButton(tools, "Open", new System.Numerics.Vector2(100, 400), new System.Numerics.Vector2(100, 60));
        links.confirmHere = f.AddButton(tools, "Here", new System.Numerics.Vector2(300, 400), new System.Numerics.Vector2(100, 60));
        // Activated only after the wiring, because the line and the visibility of both buttons are
        // checked straight after this, with no frame in between.
        tools.SetActive(true);
        Assert.Equal(embedded ? "This game's own server keeps its mail in " + outbox : "The mail went to pilot@example.org.", links.where.Value);
        Assert.Equal((embedded, embedded), (links.openInBrowser.GameObject.ActiveSelf, links.confirmHere.GameObject.ActiveSelf));
        if (embedded)
        {
            // nothing in the outbox yet: said so, nothing opened
            links.ConfirmHere();
            Assert.Equal(MailLinks.NoMail, links.status.Value);
            // what did not work is not in the colour of what did
            Assert.Equal(links.problem, links.status.Color);
            Assert.NotEqual(links.good, links.status.Color);
        }
    }

    [Fact]
    public void Resend_without_a_stored_address_sends_nothing_but_still_switches_its_button_off()
    {
        var f = new UiFixture();
        using var http = HttpService.Install(f.Engine);
        // Nothing needs to answer at this address: the test counts requests in flight and runs no
        // frame in which one could be completed.
        GameServerApi.Install(f.Engine, new GameServerSettings("http://127.0.0.1:9", "*", "bolts"));
        var button = f.AddButton(f.AddCanvas("Verify").GameObject, "Resend", new System.Numerics.Vector2(270, 400), new System.Numerics.Vector2(200, 60));
        var resend = button.GameObject.AddComponent<ResendLink>();
        resend.resend = button;
        resend.CallResend();
        Assert.False(button.Interactable);
        Assert.Equal(0, http.InFlight);

        // with an address stored at creation the same press sends the ask
        f.Engine.Store.SetString("email", "pilot@example.org");
        // This second component gets no button assigned here. What differs for the request is the
        // stored address, which takes the count in flight from 0 to 1.
        var stored = button.GameObject.AddComponent<ResendLink>();
        stored.CallResend();
        Assert.Equal(1, http.InFlight);
    }
}
