using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>The player's coin balance. Reads the store on every call so every scene sees the saved value.</summary>
public static class CreditsWallet
{
    /// <summary>Raised with the new balance after the change was saved; its listeners are the current runtime's.</summary>
    public static event Action<int>? BalanceChanged
    {
        add => Listeners.Changed += value;
        remove => Listeners.Changed -= value;
    }

    private static BalanceListeners Listeners => EngineRuntime.Current.State<BalanceListeners>();

    public static int LoadCredits() => SavedKeys.Credits.Read();

    /// <summary>Adds a flight reward; negative amounts add nothing and the balance stops at int.MaxValue.</summary>
    public static int AddCredits(int amount) => AddCredits(amount, null);

    /// <summary>
    /// Adds a flight reward and, in the same save, what <paramref name="writeAlongside"/> writes (it returns
    /// whether it wrote anything). One save for both means a process that dies in between can never keep one
    /// without the other.
    /// </summary>
    internal static int AddCredits(int amount, Func<bool>? writeAlongside)
    {
        var current = LoadCredits();
        var next = (int)Math.Min((long)current + Math.Max(0, amount), int.MaxValue);
        var wroteAlongside = writeAlongside?.Invoke() == true;
        if (next == current && !wroteAlongside)
        {
            return current;
        }

        if (next != current)
        {
            // Added, not set: another game on the same save file keeps its own rewards and purchases.
            SavedKeys.Credits.Write(next, PreferenceMerge.Add);
        }

        Preferences.Save();

        // The save also brings in what another game on the same save file saved meanwhile.
        var balance = LoadCredits();
        if (next != current)
        {
            Listeners.Changed?.Invoke(balance);
        }

        return balance;
    }

    public static bool TrySpendCredits(int amount) => TrySpendCredits(amount, null);

    /// <summary>
    /// Spends coins and, in the same save, writes what they bought. One save for both means a process that
    /// dies in between can never keep the spending without the purchase.
    /// </summary>
    internal static bool TrySpendCredits(int amount, Action? writePurchase)
    {
        if (amount < 0)
        {
            return false;
        }

        var current = LoadCredits();
        if (current < amount)
        {
            return false;
        }

        var next = current - amount;
        SavedKeys.Credits.Write(next, PreferenceMerge.Add);
        writePurchase?.Invoke();

        // A failed save is logged by the store and the values stay in memory, where every reader sees
        // them; the next successful save makes spending and purchase durable together.
        Preferences.Save();
        if (amount != 0)
        {
            Listeners.Changed?.Invoke(LoadCredits());
        }

        return true;
    }

    private sealed class BalanceListeners
    {
        public Action<int>? Changed { get; set; }
    }
}
