using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

/// <summary>
/// Every test starts on an empty in-memory store with no pending tutorial writes, its own log capture and a
/// record of every balance announcement together with the balance saved at that moment.
/// </summary>
public abstract class ProgressionTestBase : IDisposable
{
    // A runtime of the test's own: the store, the tutorial's pending flag and the balance listeners are its state.
    protected EngineRuntime Runtime { get; } = new();

    private readonly IPreferenceStore previousStore = Preferences.Store;

    protected ProgressionTestBase()
    {
        Store = new MemoryPreferenceStore();
        Preferences.Store = Store;
        Logs = new LogCapture();
        CreditsWallet.BalanceChanged += OnBalanceChanged;
    }

    protected MemoryPreferenceStore Store { get; }

    protected LogCapture Logs { get; }

    protected List<(int Balance, int? SavedBalance)> BalanceEvents { get; } = [];

    /// <summary>The int a file would hold after the last successful save, or null when it holds none.</summary>
    protected int? SavedInt(string key) =>
        Store.Saved.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.IntValue : null;

    protected float? SavedFloat(string key) =>
        Store.Saved.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.FloatValue : null;

    public void Dispose()
    {
        CreditsWallet.BalanceChanged -= OnBalanceChanged;
        Logs.Dispose();
        Preferences.Store = previousStore;
        GC.SuppressFinalize(this);
    }

    private void OnBalanceChanged(int balance) => BalanceEvents.Add((balance, SavedInt("Kestrovane.Progression.Credits")));
}
