using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Ironclash.Profile;

/// <summary>
/// Pours the members of a JSON object into an existing record by name, ignoring case. The setter table is
/// built once per record type from its public int and string instance fields, so a fill is one parse and
/// one dictionary lookup per member. Members that name no field are skipped; a member whose value does not
/// convert to its field's type stops the fill there and reports failure (earlier members stay applied).
/// </summary>
public sealed class RecordFill<T> where T : class
{
    private readonly Dictionary<string, Setter> _setters = new(StringComparer.OrdinalIgnoreCase);

    private readonly record struct Setter(Action<T, int>? Int, Action<T, string>? Text);

    /// <summary>A fill for every public int and string field declared on <typeparamref name="T"/>, less <paramref name="excluded"/>.</summary>
    public static RecordFill<T> ForPublicFields(params string[] excluded)
    {
        var fill = new RecordFill<T>();
        var skip = new HashSet<string>(excluded, StringComparer.OrdinalIgnoreCase);
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (skip.Contains(f.Name)) { continue; }
            if (f.FieldType == typeof(int)) { fill.AddInt(f.Name, Compile<int>(f)); }
            else if (f.FieldType == typeof(string)) { fill.AddText(f.Name, Compile<string>(f)); }
        }
        return fill;
    }

    public void AddInt(string name, Action<T, int> set) => _setters[name] = new Setter(set, null);

    public void AddText(string name, Action<T, string> set) => _setters[name] = new Setter(null, set);

    public bool Names(string name) => _setters.ContainsKey(name);

    public IEnumerable<string> FieldNames => _setters.Keys;

    /// <summary>Fills <paramref name="record"/> from <paramref name="json"/>; false when the text is not a JSON object or a member does not convert.</summary>
    public bool Fill(T record, string? json)
    {
        if (string.IsNullOrEmpty(json)) { return false; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { return false; }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!_setters.TryGetValue(member.Name, out var setter)) { continue; }
                if (setter.Int is not null)
                {
                    if (!TryInt(member.Value, out int v)) { return false; }
                    setter.Int(record, v);
                }
                else if (setter.Text is not null)
                {
                    if (!TryText(member.Value, out string? s)) { return false; }
                    setter.Text(record, s);
                }
            }
        }
        return true;
    }

    // a JSON number or a numeric text, whole and within 32 bits
    private static bool TryInt(JsonElement value, out int result)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetInt32(out result);
            case JsonValueKind.String:
                return int.TryParse(value.GetString(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }

    // a JSON text; a number is taken as its literal text (stamps may come as numbers)
    private static bool TryText(JsonElement value, out string result)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                result = value.GetString() ?? "";
                return true;
            case JsonValueKind.Number:
                result = value.GetRawText();
                return true;
            default:
                result = "";
                return false;
        }
    }

    private static Action<T, TValue> Compile<TValue>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(T), "r");
        var value = Expression.Parameter(typeof(TValue), "v");
        var assign = Expression.Assign(Expression.Field(target, field), value);
        return Expression.Lambda<Action<T, TValue>>(assign, target, value).Compile();
    }
}
