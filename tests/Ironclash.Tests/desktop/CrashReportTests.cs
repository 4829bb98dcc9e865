/*
 * Checks that a crash report holds both the exception and recent log lines, and that a report
 * which cannot be written yields null instead of a second exception. Each case spoils the data dir
 * in a different way before calling CrashReport.Write.
 */
using Ironclash.Desktop;

namespace Ironclash.Tests.Desktop;

public class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-crash-").FullName;

    /// <summary>
    /// Some cases leave the folder read-only, so a plain recursive delete would fail; this one
    /// restores write access first.
    /// </summary>
    public void Dispose() => BrokenFiles.Delete(_dir);

    [Fact]
    public void A_crash_is_written_with_the_exception_and_the_recent_log()
    {
        // Write is handed only the folder and the exception, so this line can reach the report
        // only through the log itself.
        Log.Info("crash-report-probe line");
        string? path = CrashReport.Write(_dir, new InvalidOperationException("boom at start"));
        Assert.Equal(Path.Combine(_dir, CrashReport.FileName), path);
        string text = File.ReadAllText(path!);
        Assert.Contains("boom at start", text);
        Assert.Contains("crash-report-probe line", text);
    }

    [Theory]
    [InlineData("crash.log is a folder")]
    [InlineData("read-only data dir")]
    [InlineData("data dir is a file")]
    [InlineData("data dir is missing under a read-only folder")]
    public void A_crash_report_that_cannot_be_written_does_not_throw(string kind)
    {
        string dataDir = _dir;
        switch (kind)
        {
            case "crash.log is a folder":
                Directory.CreateDirectory(Path.Combine(_dir, CrashReport.FileName));
                break;
            case "read-only data dir":
                BrokenFiles.MakeReadOnly(_dir);
                break;
            case "data dir is a file":
                // The data dir is itself a regular file here, so nothing can be created below it.
                dataDir = Path.Combine(_dir, "plain-file");
                File.WriteAllText(dataDir, "x");
                break;
            default:
                dataDir = Path.Combine(_dir, "missing");
                BrokenFiles.MakeReadOnly(_dir);
                break;
        }
        Assert.Null(CrashReport.Write(dataDir, new InvalidOperationException("boom")));
    }
}
