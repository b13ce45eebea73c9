/*
 * Starts the App with --replay on a recording that is damaged, or that was altered after a real
 * run, and checks the result from outside: colours at two window pixels and the text on standard
 * error. WriteRecording has to finish before the App starts, since the path goes in as an
 * argument. The menu is then followed through two states, with the card up and after OK is
 * clicked, and the App is stopped before its error output is read.
 */
using Kestrovane.Desktop.Tests.Hosting;
using Kestrovane.Recording;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// A windowed replay of a file the game cannot replay, or one that ends otherwise than recorded, opens the main menu
/// with the reason on a card, and OK puts it away. At 540 × 960 the card's OK button is at (270, 605) and PLAY, under the card, at (270, 445).
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplayNoticeWindowTests
{
    /// <summary>
    /// OK and PLAY share this colour, so only the position probed tells which of the two is
    /// showing.
    /// </summary>
    private static readonly (int R, int G, int B) PrimaryButton = (15, 115, 184);

    /// <summary>
    /// The first value picks how the file is prepared; in the second, {0} stands for the file's
    /// path, filled in at the end.
    /// </summary>
    [WindowTheory]
    [InlineData("damaged", "cannot replay \"{0}\": ")]
    [InlineData("another version", "cannot replay \"{0}\": it was recorded by Kestrovane 0.0.1-elsewhere")]
    [InlineData("another end", "the replay of \"{0}\" differs from the recording: max altitude")]
    public void The_menu_says_why_a_replay_was_not_shown_or_not_as_recorded_until_OK_is_pressed(string what, string expected)
    {
        using var session = new WindowSession();
        var file = Path.Combine(session.Directory, "flight.kvflight");
        WriteRecording(session, file, what);

        var app = session.StartApp("--replay", file, "--frames", "100000");
        var window = session.FindWindow();
        var shot = session.CaptureWhen(window, "notice.png", s => WindowSession.Near(session.Pixel(s, 270, 605), PrimaryButton), 20_000, "the notice's OK button");
        // Checked on the same capture that showed OK, so both findings hold for one moment.
        Assert.False(WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), "PLAY shows through the notice");

        session.Click(window, 270, 605);
        session.CaptureWhen(window, "menu.png", s => WindowSession.Near(session.Pixel(s, 270, 445), PrimaryButton), 10_000, "PLAY once the notice is closed");
        // The frame count keeps the App running far past the test, and ReadToEnd returns only when
        // the stream closes, so the process must end first.
        app.Kill();
        app.WaitForExit();

        var errors = app.StandardError.ReadToEnd();
        Assert.Contains("Kestrovane: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, file), errors, StringComparison.Ordinal);
    }

    private static void WriteRecording(WindowSession session, string file, string what)
    {
        if (what == "damaged")
        {
            File.WriteAllBytes(file, "KVFR\u0001\u0000cut short"u8.ToArray());
            return;
        }

        // A real recording is needed as the base, so that only the one field changed below can set
        // it apart.
        var (code, _, errors) = AppProcess.Run(Path.Combine(session.Directory, "autopilot.json"), "--autopilot", "--frames", "300", "--record", file);
        Assert.True(code == 0, errors);
        Assert.True(FlightRecordingFile.TryRead(File.ReadAllBytes(file), out var flights, out var problem), problem);
        var flight = flights[0];
        // The copies keep everything else as recorded. Raising only the stored maximum altitude by
        // 100 m leaves the flight's setup alone, so the replay runs but ends at a different figure
        // from the one in the file.
        var changed = what == "another version"
            ? flight with { Setup = flight.Setup with { GameVersion = "0.0.1-elsewhere" } }
            : flight with { Outcome = flight.Outcome with { MaximumAltitudeMeters = flight.Outcome.MaximumAltitudeMeters + 100f } };
        File.WriteAllBytes(file, FlightRecordingFile.Write([changed]));
    }
}
