using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Recording;

namespace Kestrovane.App.Flight;

/// <summary>
/// The App's flight recorder: keeps each rocket's best flight beside the saved progress and, with --record, writes
/// the run's flights to the file after every flight and at the end.
/// </summary>
public sealed class RecordingSession
{
    private readonly FlightRecorder recorder;
    private readonly string? path;
    private string? failure;

    public RecordingSession(EngineRuntime runtime, string? path, bool keepBestFlights)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.path = path;
        recorder = runtime.AddSystem(new FlightRecorder(runtime, AppVersion.Text) { KeepFlights = path is not null, KeepBestFlights = keepBestFlights });
        recorder.FlightRecorded += _ => Write();
    }

    public IInputSource Wrap(IInputSource source) => recorder.Wrap(source);

    /// <summary>Notes a scripted pilot's command in the flight being recorded.</summary>
    public void Note(FlightCommand command) => recorder.Note(command);

    /// <summary>Ends the flight in progress and writes the file; the failure line when it could not be written.</summary>
    public string? Finish()
    {
        recorder.FinishRun();
        if (path is not null && recorder.Flights.Count == 0)
        {
            Log.Warning($"No flight was flown, so the recording \"{path}\" was not written.");
        }

        return failure;
    }

    private void Write()
    {
        if (path is null)
        {
            return;
        }

        failure = FlightRecordingFiles.TryWriteFile(path, recorder.Flights, out var problem)
            ? null
            : $"cannot write the recording \"{path}\": {problem}";
    }
}
