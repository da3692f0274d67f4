using System.Formats.Nrbf;
using System.Globalization;
using System.Text.Json;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Shows any save file as indented JSON, straight from its decoded records: no record class is
/// needed, so it works on files of every version. Same safe decoder and bounds as the game.
/// </summary>
/// <remarks>
/// A class record is an object with "$class" (its stored name), "$id" and its members in file
/// order; an array is an object with "$array", "$id" and "items"; a record or array met again is
/// {"$ref": id}. Numbers, flags and texts are JSON values; reals that JSON cannot hold are texts.
/// </remarks>
public static class SaveDumper
{
    /// <summary>
    /// Reads a save file for showing, as the store reads it: only a regular file, never past the
    /// size bound. Null with <paramref name="problem"/> when it cannot be shown; then
    /// <paramref name="damaged"/> says whether that is the file's content (over the bound) rather
    /// than the file system ("no such file", a FIFO, no permission).
    /// </summary>
    public static byte[]? ReadFile(string path, out string? problem, out bool damaged)
    {
        var outcome = SaveFiles.Read(path, SaveLimits.MaxFileBytes, out var data, out var detail);
        damaged = outcome == FileReadOutcome.OverBound;
        problem = outcome switch
        {
            FileReadOutcome.Read => null,
            FileReadOutcome.Missing => "no such file",
            _ => detail,
        };
        return problem == null ? data : null;
    }

    /// <summary>Writes the graph in <paramref name="data"/> to <paramref name="output"/>; false with a reason, writing nothing, when it is damaged.</summary>
    public static bool TryWriteJson(ReadOnlyMemory<byte> data, Stream output, out string? reason)
    {
        var root = NrbfInput.TryDecode(data, out reason);
        if (root == null) return false;
        var buffer = new MemoryStream();
        try
        {
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, MaxDepth = 4 * SaveLimits.MaxDepth }))
            {
                new Walk(json).Value(root);
            }
        }
        catch (Exception e)
        {
            reason = NrbfInput.Describe(e);
            return false;
        }
        buffer.WriteByte((byte)'\n');
        buffer.Position = 0;
        buffer.CopyTo(output);
        return true;
    }

    private sealed class Walk(Utf8JsonWriter json)
    {
        private readonly Dictionary<SerializationRecordId, int> _ids = new();
        private readonly SaveBudget _budget = new();

        public void Value(object? value)
        {
            switch (value)
            {
                case null: json.WriteNullValue(); break;
                case PrimitiveTypeRecord p: Value(p.Value); break;
                case ClassRecord c: Class(c); break;
                case ArrayRecord a: Array(a); break;
                case SerializationRecord r: json.WriteStringValue($"<{r.RecordType}>"); break;
                case string s: json.WriteStringValue(s); break;
                case bool b: json.WriteBooleanValue(b); break;
                case int i: json.WriteNumberValue(i); break;
                case float f: Real(f); break;
                case double d: Real(d); break;
                case long l: json.WriteNumberValue(l); break;
                case uint u: json.WriteNumberValue(u); break;
                case ulong u: json.WriteNumberValue(u); break;
                case short s: json.WriteNumberValue(s); break;
                case ushort u: json.WriteNumberValue(u); break;
                case byte b: json.WriteNumberValue(b); break;
                case sbyte s: json.WriteNumberValue(s); break;
                case decimal m: json.WriteNumberValue(m); break;
                case IFormattable f: json.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
                default: json.WriteStringValue(value.ToString()); break;
            }
        }

        private bool Seen(SerializationRecord record, out int id)
        {
            if (_ids.TryGetValue(record.Id, out id))
            {
                json.WriteStartObject();
                json.WriteNumber("$ref", id);
                json.WriteEndObject();
                return true;
            }
            id = _ids.Count + 1;
            _ids.Add(record.Id, id);
            return false;
        }

        private void Class(ClassRecord record)
        {
            if (Seen(record, out var id)) return;
            _budget.Enter();
            json.WriteStartObject();
            json.WriteString("$class", record.TypeName.FullName);
            json.WriteNumber("$id", id);
            foreach (var name in record.MemberNames)
            {
                json.WritePropertyName(name);
                Value(record.GetRawValue(name));
            }
            json.WriteEndObject();
            _budget.Leave();
        }

        private void Array(ArrayRecord record)
        {
            if (Seen(record, out var id)) return;
            _budget.Enter();
            json.WriteStartObject();
            json.WriteString("$array", record.TypeName.FullName);
            json.WriteNumber("$id", id);
            json.WritePropertyName("items");
            json.WriteStartArray();
            switch (record)
            {
                case SZArrayRecord<SerializationRecord> r: Items(r); break;
                case SZArrayRecord<string> r: Items(r); break;
                case SZArrayRecord<int> r: Items(r); break;
                case SZArrayRecord<float> r: Items(r); break;
                case SZArrayRecord<bool> r: Items(r); break;
                case SZArrayRecord<byte> r: Items(r); break;
                case SZArrayRecord<sbyte> r: Items(r); break;
                case SZArrayRecord<short> r: Items(r); break;
                case SZArrayRecord<ushort> r: Items(r); break;
                case SZArrayRecord<uint> r: Items(r); break;
                case SZArrayRecord<long> r: Items(r); break;
                case SZArrayRecord<ulong> r: Items(r); break;
                case SZArrayRecord<double> r: Items(r); break;
                case SZArrayRecord<char> r: Items(r); break;
                case SZArrayRecord<decimal> r: Items(r); break;
                case SZArrayRecord<DateTime> r: Items(r); break;
                case SZArrayRecord<TimeSpan> r: Items(r); break;
                default: throw new SaveDamagedException($"array '{record.TypeName.FullName}' of rank {record.Rank} is not a shape save files use");
            }
            json.WriteEndArray();
            json.WriteEndObject();
            _budget.Leave();
        }

        private void Items<T>(SZArrayRecord<T> record)
        {
            _budget.CountArray(record.Length);
            foreach (var item in record.GetArray(allowNulls: true)) Value(item);
        }

        private void Real(double value)
        {
            if (double.IsFinite(value)) json.WriteNumberValue(value);
            else json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }

        private void Real(float value)
        {
            if (float.IsFinite(value)) json.WriteNumberValue(value);
            else json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
