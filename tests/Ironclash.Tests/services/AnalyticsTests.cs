/*
 * Checks the analytics wrapper by reading back what it leaves behind: JSON lines in the events
 * file, lines in memory when there is no data directory, and the stored player identifier. Each
 * test builds an engine, puts the wrapper on an object next to the initialising component and
 * calls it directly. Engines made by NewEngine share one temporary directory, so a second engine
 * in the same test acts as a restart of the game.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Ironclash.Services;

namespace Ironclash.Tests.Services;

public class AnalyticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-analytics").FullName;

    /// <summary>
    /// A directory that cannot be removed is left behind, so cleaning up does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private Engine NewEngine() => new(new EngineOptions { DataDir = _dir, DeviceId = "dev123" });

    private static GoogleAnalytics Wrapper(Engine engine)
    {
        var go = engine.CreateObject("Services");
        go.AddComponent<InitializeServices>();
        return go.AddComponent<GoogleAnalytics>();
    }

    /// <summary>
    /// Splits the file at each newline and parses every piece as JSON. A line must start with an
    /// opening brace, which rules out a byte-order mark or a blank line.
    /// </summary>
    private List<JsonElement> Lines()
    {
        // raw bytes: a text reader would drop a byte-order mark and hide it
        byte[] raw = File.ReadAllBytes(Path.Combine(_dir, AnalyticsService.FileName));
        var lines = new List<JsonElement>();
        int start = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\n') { continue; }
            Assert.True(raw[start] == (byte)'{', $"line at byte {start} starts with 0x{raw[start]:X2}, not '{{'");
            // The clone keeps the element usable independently of the document it was parsed from.
            lines.Add(JsonDocument.Parse(raw.AsMemory(start, i - start)).RootElement.Clone());
            start = i + 1;
        }
        // Holds only if the last byte is a newline: for {} and a newline, 3 bytes, the newline at
        // index 2 sets start to 3. A half-written last line would leave start short of the length.
        Assert.Equal(raw.Length, start);
        return lines;
    }

    [Fact]
    public void Wrapper_start_sends_home_and_each_event_is_one_json_line_with_its_parameters()
    {
        var engine = NewEngine();
        var ga = Wrapper(engine);
        Assert.Same(ga, GoogleAnalytics.googleAnalytics);
        // The first frame runs the wrapper's start, which sends the home view; with the three
        // calls below that makes four lines.
        engine.Frame(0.02f);
        ga.SendScreenView("Tank Select");
        ga.SendRequestView("GetPlayer", 0);
        ga.SendRequestView("GetUpgrades", 404);

        var lines = Lines();
        Assert.Equal(4, lines.Count);
        Assert.Equal(["Scene View", "Scene View", "Request View", "Request View"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("home", lines[0].GetProperty("parameters").GetProperty("Scene").GetString());
        Assert.Equal("Tank Select", lines[1].GetProperty("parameters").GetProperty("Scene").GetString());
        var timedOut = lines[2].GetProperty("parameters");
        Assert.Equal("GetPlayer", timedOut.GetProperty("Request").GetString());
        // A code of 0 must still be written, and as a JSON number rather than as text.
        Assert.Equal(JsonValueKind.Number, timedOut.GetProperty("Code").ValueKind);
        Assert.Equal(0L, timedOut.GetProperty("Code").GetInt64());
        Assert.Equal(404L, lines[3].GetProperty("parameters").GetProperty("Code").GetInt64());
        Assert.All(lines, l => Assert.Equal("production", l.GetProperty("environment").GetString()));
        // nothing beyond the named parameters goes out
        Assert.Equal(["Request", "Code"], lines[3].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain("dev123", File.ReadAllText(Path.Combine(_dir, AnalyticsService.FileName)));
    }

    [Fact]
    public void A_full_64_bit_code_is_written_as_a_number()
    {
        var engine = NewEngine();
        var ga = Wrapper(engine);
        // This value lies far above 2^53, so a detour through a double would not bring it back
        // exactly.
        ga.SendRequestView("GetPlayer", long.MaxValue);
        Assert.Equal(long.MaxValue, Lines()[^1].GetProperty("parameters").GetProperty("Code").GetInt64());
    }

    [Fact]
    public void Uuid_is_made_once_per_install_in_the_hyphenated_lowercase_form()
    {
        var engine = NewEngine();
        var ga = Wrapper(engine);
        string first = ga.uuid();
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), first);
        Assert.Equal(first, ga.uuid());

        // The first engine is never shut down, so the identifier must already be on disk when this
        // one opens the same directory.
        var restarted = NewEngine();
        Assert.Equal(first, restarted.Store.GetString("uid"));
        Assert.Equal(first, Wrapper(restarted).uuid());
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("kept-as-is", true)]
    public void A_stored_uid_is_returned_unless_it_is_zero(string stored, bool kept)
    {
        var engine = NewEngine();
        engine.Store.SetString("uid", stored);
        string got = Wrapper(engine).uuid();
        // A stored "0" counts as no identifier and is replaced; any replacement must also be
        // written back to the store.
        Assert.Equal(kept, got == stored);
        Assert.NotEqual("0", got);
        Assert.Equal(got, engine.Store.GetString("uid"));
    }

    [Fact]
    public void Events_without_a_data_dir_stay_in_memory_and_an_unwritable_file_is_swallowed()
    {
        var memoryEngine = new Engine();
        var ga = Wrapper(memoryEngine);
        ga.SendScreenView("map");
        // No frame has run, so the home view of the wrapper's start is absent and Single finds
        // only this event.
        Assert.Contains("\"Scene\":\"map\"", AnalyticsService.For(memoryEngine).MemoryLines.Single());

        // the events file is a directory: writes fail and the game goes on
        Directory.CreateDirectory(Path.Combine(_dir, AnalyticsService.FileName));
        var engine = NewEngine();
        var broken = Wrapper(engine);
        // There is nothing to assert: the test passes if neither call throws.
        broken.SendScreenView("raid");
        broken.SendRequestView("GetPlayer", 200);
    }

    [Fact]
    public void Initialisation_takes_the_environment_set_on_the_component()
    {
        var engine = NewEngine();
        // The template sets the environment while it builds the object, and no frame runs before
        // the checks. Initialisation must therefore happen within Instantiate, yet after this
        // assignment.
        var template = new ObjectTemplate("Services", root => root.AddComponent<InitializeServices>().environment = "staging");
        engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        var backend = AnalyticsService.For(engine);
        Assert.True(backend.Initialized);
        Assert.Equal("staging", backend.Environment);
    }
}
