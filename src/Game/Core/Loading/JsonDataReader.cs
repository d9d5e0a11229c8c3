/*
 * Turns the JSON text of one data file into typed records through reflection. Both entry points,
 * Read and ReadPartly, go through the static TryRead, which parses the text and starts a reader
 * for that file; the instance TryRead then picks a method by target type and recurses through
 * lists, dictionaries and records. Errors gather in the reader's list and are handed to the caller
 * at the end. A false result means an error was recorded and there is no usable value, but a
 * record with bad members still comes back as true, so callers must look at the error list too.
 */
using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>
/// Fills data records from a parsed JSON document and collects every error on the way instead of
/// stopping at the first. Member names match case-sensitively; an unknown member is an error.
/// Records are classes or structs with a parameterless constructor and public settable (or init)
/// properties or fields; <see cref="JsonPropertyNameAttribute"/> renames, <see cref="JsonIgnoreAttribute"/>
/// hides and <see cref="JsonRequiredAttribute"/> or <c>required</c> marks a member that must be present.
/// Vector2, Vector3 and <see cref="CurvePoint"/> are written as arrays of numbers.
/// </summary>
internal sealed class JsonDataReader
{
    /// <summary>Longest text of a data file: the longest shipped one is a tutorial message of about 400 characters.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>
    /// Shared by all readers, hence concurrent. A shape depends on its type alone, so two threads
    /// building the same one at once costs only repeated work.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> _shapes = new();

    /// <summary>
    /// Comments in a data file are skipped; a trailing comma is a syntax error and makes the whole
    /// file unreadable.
    /// </summary>
    private static readonly JsonDocumentOptions _documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    private readonly string _file;
    /// <summary>
    /// Each record's DataChecks writes into this same list, so broken rules and read errors stay in
    /// the order they were found.
    /// </summary>
    private readonly List<DataError> _errors = new();

    private JsonDataReader(string file) => _file = file;

    /// <summary>
    /// The strict entry: one error anywhere throws, even if a record could be built.
    /// </summary>
    public static T Read<T>(string json, string file)
    {
        var errors = new List<DataError>();
        bool ok = TryRead(json, file, typeof(T), errors, out var value);
        // Testing ok alone would let faulty data through: a record whose members failed to read,
        // or that broke its own rules, still returns true.
        if (errors.Count > 0 || !ok) throw new DataValidationException(DataErrorLimit.Apply(errors));
        return (T)value!;
    }

    /// <summary>
    /// Reads as much of the file as can be read: the errors go to <paramref name="errors"/>, and the
    /// record comes back even when some of its members could not be read (they keep their defaults),
    /// so that checks across files can still run on the rest. Null when the root itself is unreadable.
    /// </summary>
    public static T? ReadPartly<T>(string json, string file, List<DataError> errors) where T : class =>
        TryRead(json, file, typeof(T), errors, out var value) ? (T?)value : null;

    private static bool TryRead(string json, string file, Type type, List<DataError> errors, out object? value)
    {
        value = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _documentOptions);
        }
        catch (JsonException e)
        {
            // A syntax error leaves nothing to walk, so it is the sole error reported for the
            // file.
            errors.Add(new DataError(file, "$", null, null, $"is not valid JSON: {e.Message}"));
            return false;
        }
        // Elements are valid only while the document is open, so every value has to be copied out
        // of them before this block ends.
        using (document)
        {
            var reader = new JsonDataReader(file);
            bool ok = reader.TryRead(document.RootElement, type, "$", null, allowNull: false, out value);
            // Handed over on success as well, because a record that was read may still have
            // errors.
            errors.AddRange(reader._errors);
            return ok;
        }
    }

    private void Error(string path, string? field, JsonElement element, string rule) =>
        _errors.Add(new DataError(_file, path, field, Raw(element), rule));

    private static string Raw(JsonElement element)
    {
        var text = element.GetRawText();
        // Keeps a reported value within 60 characters: a text of 61 becomes its first 57 plus
        // three dots.
        return text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 57), "...");
    }

    /// <summary>
    /// The field is the nearest member or key name and is passed unchanged through lists, while the
    /// path grows: a bad third item of "ships" is reported at $.ships[2] with the field "ships". A
    /// true result with a null value means that null was read and allowed.
    /// </summary>
    private bool TryRead(JsonElement e, Type type, string path, string? field, bool allowNull, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // Must come before the type is unwrapped below, since afterwards an int? looks like an
        // int. Null passes for a nullable value type, or where the caller allows it because the
        // member is declared nullable.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (allowNull || underlying is not null) return true;
            Error(path, field, e, "must not be null");
            return false;
        }
        type = underlying ?? type;

        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return Fail(e, path, field, "must be a string");
            var text = e.GetString()!;
            if (text.Length > MaxTextLength)
                return Fail(e, path, field, $"is {text.Length} characters long; a text has at most {MaxTextLength}");
            value = text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(e, path, field, "must be true or false");
            value = e.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            if (!TryInt(e, path, field, out int i)) return false;
            value = i;
            return true;
        }
        if (type == typeof(long))
        {
            // The kind is tested first because TryGetInt64 throws on anything but a number. It
            // returns false for 2.5 and for values beyond 64 bits.
            if (e.ValueKind != JsonValueKind.Number) return Fail(e, path, field, "must be a number");
            if (!e.TryGetInt64(out long l)) return Fail(e, path, field, "must be a whole 64-bit number");
            value = l;
            return true;
        }
        if (type == typeof(float))
        {
            if (!TryFloat(e, path, field, out float f)) return false;
            value = f;
            return true;
        }
        if (type == typeof(double))
        {
            // A number too large for a double can parse as infinity, which the finite test
            // refuses.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
                return Fail(e, path, field, "must be a number");
            value = d;
            return true;
        }
        if (type.IsEnum) return TryEnum(e, type, path, field, out value);
        // The vectors and CurvePoint are structs, so they have to be matched before the
        // fall-through to TryRecord, which would demand a JSON object.
        if (type == typeof(Vector3))
        {
            if (!TryNumbers(e, 3, path, field, out var n)) return false;
            value = new Vector3(n[0], n[1], n[2]);
            return true;
        }
        if (type == typeof(Vector2))
        {
            if (!TryNumbers(e, 2, path, field, out var n)) return false;
            value = new Vector2(n[0], n[1]);
            return true;
        }
        if (type == typeof(CurvePoint)) return TryCurvePoint(e, path, field, out value);
        if (type.IsArray) return TryList(e, type.GetElementType()!, path, field, ListKind.Array, out value);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>))
                return TryList(e, args[0], path, field, ListKind.List, out value);
            // Members typed as read-only interfaces get a read-only wrapper, so a cast back to
            // List cannot change loaded data.
            if (definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
                return TryList(e, args[0], path, field, ListKind.ReadOnly, out value);
            // JSON keys are strings, so no other key type is matched; a dictionary interface with
            // another key type ends in the exception below.
            if ((definition == typeof(Dictionary<,>) || definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>))
                && args[0] == typeof(string))
                return TryDictionary(e, args[1], path, field, out value);
        }
        // An unsupported member type is a mistake in the record class, not in the data file, so it
        // throws instead of joining the error list.
        if (type.IsPrimitive || type == typeof(decimal) || type.IsInterface || type.IsAbstract)
            throw new NotSupportedException($"Data records cannot hold a {type.Name} ({path})");
        return TryRecord(e, type, path, field, out value);
    }

    /// <summary>
    /// Returns false in every case, so that a caller can report and give up in one statement.
    /// </summary>
    private bool Fail(JsonElement e, string path, string? field, string rule)
    {
        Error(path, field, e, rule);
        return false;
    }

    private bool TryInt(JsonElement e, string path, string? field, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return Fail(e, path, field, "must be a whole number");
        if (!e.TryGetInt32(out value))
            return Fail(e, path, field, $"must be a whole number from {int.MinValue} to {int.MaxValue}");
        return true;
    }

    private bool TryFloat(JsonElement e, string path, string? field, out float value)
    {
        value = 0f;
        // Read as a double and then narrowed, so that a value such as 1e39, fine for a double but
        // infinite as a float, gets its own message below.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return Fail(e, path, field, "must be a number");
        value = (float)d;
        if (!float.IsFinite(value)) return Fail(e, path, field, "is too large for a float");
        return true;
    }

    private bool TryEnum(JsonElement e, Type type, string path, string? field, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            foreach (var name in names)
            {
                if (string.Equals(name, text, StringComparison.Ordinal))
                {
                    // Only a declared name, matched with its case, gets here. Enum.Parse on the
                    // raw text would also take numbers and comma-separated lists.
                    value = Enum.Parse(type, name);
                    return true;
                }
            }
        }
        return Fail(e, path, field, $"must be one of {string.Join(", ", names)}");
    }

    private bool TryNumbers(JsonElement e, int count, string path, string? field, out float[] numbers)
    {
        numbers = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            return Fail(e, path, field, $"must be an array of {count} numbers");
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The &= evaluates its right side even after a failure, so [1, "a", null] reports both
            // index 1 and index 2.
            ok &= TryFloat(item, JsonPaths.Index(path, i), field, out numbers[i]);
            i++;
        }
        return ok;
    }

    private bool TryCurvePoint(JsonElement e, string path, string? field, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            return Fail(e, path, field, "must be a point [x, y] of two whole numbers");
        // Both coordinates are read before either result is tested, so one pass reports both when
        // both are wrong.
        bool okX = TryInt(e[0], JsonPaths.Index(path, 0), field, out int x);
        bool okY = TryInt(e[1], JsonPaths.Index(path, 1), field, out int y);
        if (!okX || !okY) return false;
        value = new CurvePoint(x, y);
        return true;
    }

    private enum ListKind { Array, List, ReadOnly }

    /// <summary>
    /// One unreadable item drops the whole list, and the member keeps its default. An item that is
    /// a record fails only when it is not a JSON object, so a list of ships survives a ship with
    /// one bad member and can still be checked against other files.
    /// </summary>
    private bool TryList(JsonElement e, Type elementType, string path, string? field, ListKind kind, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Fail(e, path, field, "must be an array");
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A failed slot keeps its default, but nobody sees it: the loop goes on only to
            // collect the remaining errors.
            if (TryRead(item, elementType, JsonPaths.Index(path, i), field, allowNull: false, out var element)) array.SetValue(element, i);
            else ok = false;
            i++;
        }
        if (!ok) return false;
        // The variable is typed Array, so it is passed as one constructor argument; typed as
        // object[], it would be spread over the parameters. List copies the items, whereas
        // ReadOnlyCollection wraps this array, to which no other reference is kept.
        value = kind switch
        {
            ListKind.Array => array,
            ListKind.List => Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), array),
            _ => Activator.CreateInstance(typeof(ReadOnlyCollection<>).MakeGenericType(elementType), array),
        };
        return true;
    }

    private bool TryDictionary(JsonElement e, Type valueType, string path, string? field, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail(e, path, field, "must be an object");
        var dictionary = (System.Collections.IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        bool ok = true;
        foreach (var member in e.EnumerateObject())
        {
            var memberPath = JsonPaths.Named(path, member.Name);
            if (member.Name.Length > DataChecks.MaxNameLength)
            {
                // Nothing sets ok back to true, so one bad key discards the dictionary while later
                // keys are still checked.
                ok = Fail(member.Value, memberPath, null, $"the key is {member.Name.Length} characters long; a key has at most {DataChecks.MaxNameLength}");
                continue;
            }
            if (dictionary.Contains(member.Name))
            {
                ok = Fail(member.Value, memberPath, member.Name, "appears twice");
                continue;
            }
            if (TryRead(member.Value, valueType, memberPath, member.Name, allowNull: false, out var item)) dictionary[member.Name] = item;
            else ok = false;
        }
        if (ok) value = dictionary;
        return ok;
    }

    /// <summary>
    /// Fails only when the element is not an object. Every other problem is recorded and the record
    /// is returned with what could be read, which is what ReadPartly relies on.
    /// </summary>
    private bool TryRecord(JsonElement e, Type type, string path, string? field, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail(e, path, field, $"must be an object ({type.Name})");
        var shape = _shapes.GetOrAdd(type, RecordShape.Of);
        // Held as object, so a struct stays in one box that the setters below change in place.
        // Members absent from the file keep what the constructor or initializers gave them.
        var record = Activator.CreateInstance(type)!;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Names whose value in the record cannot be relied on; DataChecks stays silent about these
        // fields, so one mistake is not reported twice.
        var unread = new HashSet<string>(StringComparer.Ordinal);

        foreach (var member in e.EnumerateObject())
        {
            var memberPath = JsonPaths.Named(path, member.Name);
            // The first value stays in the record: {"Hp": 1, "Hp": 2} leaves 1. Marking the name
            // unread keeps rules from judging a value that may not be the intended one.
            if (!seen.Add(member.Name))
            {
                Error(memberPath, member.Name, member.Value, "appears twice");
                unread.Add(member.Name);
                continue;
            }
            // A wrongly cased name ends here, and if the member is required it is reported as
            // missing below as well.
            if (!shape.Members.TryGetValue(member.Name, out var slot))
            {
                _errors.Add(new DataError(_file, memberPath, JsonPaths.Shorten(member.Name), null, $"{type.Name} has no field named {JsonPaths.Shorten(member.Name)}"));
                continue;
            }
            if (TryRead(member.Value, slot.Type, memberPath, member.Name, slot.Nullable, out var memberValue)) slot.Set(record, memberValue);
            else unread.Add(member.Name);
        }
        foreach (var slot in shape.Members.Values)
        {
            // A required member that was present but unreadable counts as seen, so it is not
            // called missing too. An absent optional member is not marked unread, so rules do run
            // on its default.
            if (!slot.Required || seen.Contains(slot.JsonName)) continue;
            _errors.Add(new DataError(_file, JsonPaths.Named(path, slot.JsonName), slot.JsonName, null, $"required field {slot.JsonName} is missing"));
            unread.Add(slot.JsonName);
        }

        // Has to come last, when all members are set and the unread names are complete. Nested
        // records were read in the loop above, so they have validated themselves before their
        // parent does.
        if (record is IValidatedData validated) validated.Validate(new DataChecks(_file, path, _errors, unread));
        value = record;
        return true;
    }

    private sealed class MemberSlot
    {
        public required string JsonName { get; init; }
        public required Type Type { get; init; }
        public required bool Required { get; init; }
        public required bool Nullable { get; init; }
        public required Action<object, object?> Set { get; init; }
    }

    private sealed class RecordShape
    {
        public required Dictionary<string, MemberSlot> Members { get; init; }

        public static RecordShape Of(Type type)
        {
            // Structs are exempt because they can be created without a declared constructor, in
            // which case GetConstructor returns null for them.
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
                throw new NotSupportedException($"Data record {type.Name} needs a public parameterless constructor");
            // Made anew on each call because NullabilityInfoContext is not thread-safe, and shapes
            // may be built on several threads.
            var nullability = new NullabilityInfoContext();
            var members = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // An init accessor counts as a public setter here. A get-only property gets no
                // slot, so its name in a file is reported as an unknown field.
                if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0 || Ignored(property)) continue;
                Add(members, property, property.PropertyType, nullability.Create(property).WriteState, property.SetValue);
            }
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || Ignored(f)) continue;
                Add(members, f, f.FieldType, nullability.Create(f).WriteState, f.SetValue);
            }
            return new RecordShape { Members = members };
        }

        /// <summary>
        /// A plain JsonIgnore has the condition Always; with any other condition the member can
        /// still be read.
        /// </summary>
        private static bool Ignored(MemberInfo member) =>
            member.GetCustomAttribute<JsonIgnoreAttribute>() is { Condition: JsonIgnoreCondition.Always };

        private static void Add(Dictionary<string, MemberSlot> members, MemberInfo member, Type type, NullabilityState state, Action<object, object?> set)
        {
            var name = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
            // Add throws if two members end up with the same JSON name, which exposes a clash in
            // the record type on first use. The required keyword shows up as
            // RequiredMemberAttribute, and creation by reflection does not enforce it, so
            // TryRecord must. A reference type without nullable annotations has an unknown state
            // and so refuses null.
            members.Add(name, new MemberSlot
            {
                JsonName = name,
                Type = type,
                Required = member.IsDefined(typeof(JsonRequiredAttribute)) || member.IsDefined(typeof(RequiredMemberAttribute)),
                Nullable = state == NullabilityState.Nullable,
                Set = set,
            });
        }
    }
}
