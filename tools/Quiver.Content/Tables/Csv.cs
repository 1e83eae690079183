/*
 * Splits CSV text into records in one pass, with the quoted flag deciding whether commas and line
 * breaks are data or separators. EndField and EndRecord share the loop's buffers and move text
 * from field to fields to records. Problems go to the error callback with a line and a 1-based
 * field number, and parsing continues, so records are returned even after errors.
 */
using System.Text;

namespace Quiver.Content;

/// <summary>One CSV record with the line it starts on (1-based).</summary>
public sealed record CsvRecord(int Line, IReadOnlyList<string> Fields);

/// <summary>RFC 4180 CSV: fields separated by ",", quoted with "\"" when they hold commas, quotes or line breaks.</summary>
public static class Csv
{
    public static List<CsvRecord> Parse(string text, Action<int, int, string> error)
    {
        var records = new List<CsvRecord>();
        var fields = new List<string>();
        var field = new StringBuilder();
        int line = 1, recordLine = 1, i = 0;
        // wasQuoted outlasts the closing quote until the field ends, which is how text in ""x is
        // caught although the field is still empty.
        bool quoted = false, wasQuoted = false, any = false;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;

        void EndField()
        {
            fields.Add(field.ToString());
            field.Clear();
            wasQuoted = false;
        }
        void EndRecord()
        {
            EndField();
            // blank lines are not records
            if (!(fields.Count == 1 && fields[0].Length == 0)) records.Add(new CsvRecord(recordLine, fields.ToArray()));
            // The record holds its own array copy, so clearing the shared list leaves it intact.
            fields.Clear();
            any = false;
        }

        for (; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"')
                {
                    // A doubled quote is one literal quote, and i++ skips the second so it does
                    // not close the field.
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (ch == '\n') line++;
                    field.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                case '"':
                    if (field.Length == 0 && !wasQuoted) { quoted = true; wasQuoted = true; any = true; }
                    else error(line, fields.Count + 1, "a quote inside an unquoted field; quote the whole field and double the quote");
                    break;
                case ',':
                    EndField();
                    any = true;
                    break;
                // Dropped outside quotes, so CRLF ends a record once; inside quotes it is kept.
                case '\r':
                    break;
                case '\n':
                    EndRecord();
                    line++;
                    recordLine = line;
                    break;
                default:
                    if (wasQuoted) error(line, fields.Count + 1, "text after the closing quote of a field");
                    field.Append(ch);
                    any = true;
                    break;
            }
        }
        // Reports where the record began, since line has by now run to the end of the text.
        if (quoted) error(recordLine, fields.Count + 1, "a quoted field is not closed before the end of the file");
        // Flushes a last record that has no line break; after a final newline there is nothing
        // left to add.
        if (any || field.Length > 0 || fields.Count > 0) EndRecord();
        return records;
    }
}
