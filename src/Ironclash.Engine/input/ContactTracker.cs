using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// Turns "this contact went down / moved / came up" into the per-frame touch list with phases, for
/// devices that learn about contacts as events (a script) or as held state (the window's mouse).
/// A contact that begins and ends within one frame still reports Began and then Ended.
/// </summary>
internal sealed class ContactTracker
{
    private sealed class Contact
    {
        public Vector2 Position;
        public Vector2 Reported;
        public bool Reporting;
        public TouchPhase? Ending;
    }

    private readonly Dictionary<int, Contact> _contacts = [];
    private readonly List<int> _order = [];

    public bool IsDown(int id) => _contacts.TryGetValue(id, out var c) && c.Ending is null;

    public IEnumerable<int> ActiveIds => _order.Where(IsDown);

    public void Begin(int id, Vector2 position)
    {
        if (_contacts.ContainsKey(id)) { return; }
        _contacts[id] = new Contact { Position = position };
        _order.Add(id);
    }

    public void Move(int id, Vector2 position)
    {
        if (_contacts.TryGetValue(id, out var c) && c.Ending is null) { c.Position = position; }
    }

    public void End(int id, Vector2? position = null, bool canceled = false)
    {
        if (!_contacts.TryGetValue(id, out var c) || c.Ending is not null) { return; }
        if (position is { } p) { c.Position = p; }
        c.Ending = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
    }

    /// <summary>Appends this frame's contacts and forgets the ended ones.</summary>
    public void Emit(List<Touch> into)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            int id = _order[i];
            var c = _contacts[id];
            if (!c.Reporting)
            {
                into.Add(new Touch(id, c.Position, TouchPhase.Began));
                c.Reporting = true;
                c.Reported = c.Position;
            }
            else if (c.Ending is null)
            {
                into.Add(new Touch(id, c.Position, c.Position == c.Reported ? TouchPhase.Stationary : TouchPhase.Moved));
                c.Reported = c.Position;
            }
            if (c.Ending is { } phase)
            {
                into.Add(new Touch(id, c.Position, phase));
                _contacts.Remove(id);
                _order.RemoveAt(i);
                i--;
            }
        }
    }
}
