using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Orvex;

/// <summary>
/// Writes the ready-hand table as compact JSON: discard codes as member names, and the public fields of
/// <see cref="TagTingHuCard"/>, <see cref="TingHuData"/> and <see cref="HP_Result"/> in declaration order.
/// One writer and buffer are reused per table.
/// </summary>
internal sealed class TingJson
{
    private static readonly JsonEncodedText s_byHuCards = JsonEncodedText.Encode("byHuCards");
    private static readonly JsonEncodedText s_bHuType = JsonEncodedText.Encode("bHuType");
    private static readonly JsonEncodedText s_card = JsonEncodedText.Encode("card");
    private static readonly JsonEncodedText s_remain = JsonEncodedText.Encode("remain");
    private static readonly JsonEncodedText s_huResult = JsonEncodedText.Encode("huResult");
    private static readonly JsonEncodedText s_byComCount = JsonEncodedText.Encode("byComCount");
    private static readonly JsonEncodedText s_byCardData = JsonEncodedText.Encode("byCardData");
    private static readonly JsonEncodedText s_byJCardData = JsonEncodedText.Encode("byJCardData");
    private static readonly JsonEncodedText s_byHuType = JsonEncodedText.Encode("byHuType");

    private readonly ArrayBufferWriter<byte> _buffer = new(2048);
    private readonly Utf8JsonWriter _writer;

    public TingJson() => _writer = new Utf8JsonWriter(_buffer);

    public string Write(Dictionary<int, TagTingHuCard> data)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        var w = _writer;
        Span<byte> name = stackalloc byte[11];
        w.WriteStartObject();
        foreach (var (key, entry) in data)
        {
            key.TryFormat(name, out int length);
            w.WritePropertyName(name[..length]);
            w.WriteStartObject();
            w.WriteStartArray(s_byHuCards);
            foreach (var hu in entry.byHuCards)
            {
                w.WriteStartObject();
                w.WriteNumber(s_card, hu.card);
                w.WriteNumber(s_remain, hu.remain);
                w.WritePropertyName(s_huResult);
                WriteResult(w, hu.huResult);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteBoolean(s_bHuType, entry.bHuType);
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private static void WriteResult(Utf8JsonWriter w, HP_Result? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteNumber(s_byComCount, r.byComCount);
        w.WritePropertyName(s_byCardData);
        WriteRows(w, r.byCardData);
        w.WritePropertyName(s_byJCardData);
        WriteInts(w, r.byJCardData);
        w.WriteNumber(s_byHuType, r.byHuType);
        w.WriteEndObject();
    }

    private static void WriteRows(Utf8JsonWriter w, int[][]? rows)
    {
        if (rows is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (var row in rows) WriteInts(w, row);
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, int[]? values)
    {
        if (values is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (int v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
