using System.Text;

namespace Kestrovane.App;

/// <summary>
/// A standard stream that never throws. A full disk, a closed descriptor or a broken pipe behind it is
/// remembered (the first reason) and the rest of the output dropped, so printing can never end the game;
/// the App decides at exit what a lost output means.
/// </summary>
internal sealed class GuardedConsoleWriter(TextWriter inner) : TextWriter(inner.FormatProvider)
{
    /// <summary>Why the stream stopped taking text, or null while it takes it.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (Failure is null)
        {
            Try(() => inner.Write(value));
        }
    }

    public override void Write(string? value)
    {
        if (Failure is null)
        {
            Try(() => inner.Write(value));
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (Failure is null)
        {
            Try(() => inner.Write(buffer, index, count));
        }
    }

    // Whole lines go through in one write, as the console would write them.
    public override void WriteLine(string? value)
    {
        if (Failure is null)
        {
            Try(() => inner.WriteLine(value));
        }
    }

    public override void Flush()
    {
        if (Failure is null)
        {
            Try(inner.Flush);
        }
    }

    private void Try(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            // A closed descriptor arrives as "access denied" with the system's reason inside.
            Failure = e.InnerException?.Message ?? e.Message;
        }
    }
}
