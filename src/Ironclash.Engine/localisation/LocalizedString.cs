namespace Ironclash.Platform.Localisation;

/// <summary>
/// A pending lookup of a localised string. It is done at once when the tables are already loaded, otherwise
/// when loading finishes. <see cref="Completed"/> runs on the main thread; a handler added after completion
/// runs at once, so a caller can always subscribe.
/// </summary>
public sealed class LocalizedString : IYieldInstruction
{
    private Action<LocalizedString>? _completed;

    internal LocalizedString(string table, string key, object?[] args)
    {
        Table = table;
        Key = key;
        Arguments = args;
    }

    public string Table { get; }
    public string Key { get; }
    internal object?[] Arguments { get; }
    public bool IsDone { get; private set; }

    public static implicit operator Wait(LocalizedString wait) => Wait.For(wait);
    /// <summary>The text; empty until done.</summary>
    public string Result { get; private set; } = "";

    public event Action<LocalizedString> Completed
    {
        add
        {
            if (IsDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(string text)
    {
        if (IsDone) { return; }
        Result = text;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) { return; }
        foreach (Action<LocalizedString> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"localisation: completion handler of \"{Key}\" failed: {e}"); }
        }
    }
}
