namespace Kestrovane.Recording;

/// <summary>A recording that cannot be read as one: damaged, cut short, or of a layout this build does not know.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException()
    {
    }

    public RecordingFormatException(string message)
        : base(message)
    {
    }

    public RecordingFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
