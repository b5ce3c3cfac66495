using System.Text;

namespace CsvCommon;

/// <summary>
/// A text table: one row per line, cells cut at a separator character chosen by the caller.
/// Rows may have different numbers of cells.
/// </summary>
public class CsvReader
{
    /// <summary>The table: row y, cell x.</summary>
    public List<List<string>> m_dataList = new List<List<string>>();

    /// <summary>The path that <see cref="LoadFile"/> tried last.</summary>
    public string filename { get; set; }

    /// <summary>The folder that <see cref="LoadFile"/> searches second.</summary>
    public virtual string workPath { get; set; }

    /// <summary>Called by <see cref="Load"/> when it replaces the rows; the text paths do not call it.</summary>
    public virtual void OnClear()
    {
    }

    /// <summary>
    /// Reads "Data/" + file of the working folder, else <see cref="workPath"/> + file; a locked file
    /// is read through a copy named after it plus "__copy__". True when a file was read.
    /// </summary>
    public virtual bool LoadFile(string file, char compart, bool bAdd = false)
    {
        filename = "Data/" + file;
        if (!File.Exists(filename))
        {
            filename = workPath == null ? null : Path.Combine(workPath, file);
            if (filename == null || !File.Exists(filename))
            {
                Log.Error("file:{0} not find!", file);
                return false;
            }
        }

        StreamReader reader;
        string copy = null;
        try
        {
            reader = new StreamReader(filename, Encoding.UTF8, true);
        }
        catch (IOException)
        {
            // Another process holds the file: read a copy of it instead.
            copy = filename + "__copy__";
            File.Copy(filename, copy, false);
            reader = new StreamReader(copy, Encoding.UTF8, true);
        }

        try
        {
            Load(reader, compart, bAdd);
        }
        finally
        {
            reader.Dispose();
            if (copy != null)
                File.Delete(copy);
        }
        return true;
    }

    /// <summary>Number of cells of row y; 0 at or past the last row.</summary>
    public virtual int GetXCount(int y)
    {
        if (y < 0 || y >= m_dataList.Count)
            return 0;
        return m_dataList[y].Count;
    }

    public virtual int YCount => m_dataList.Count;

    /// <summary>
    /// Reads logical lines from the reader (a line with an odd number of double quotes is joined
    /// with the following ones, without line breaks); lines beginning with "//" are skipped and
    /// an empty line gives a row without cells.
    /// </summary>
    public void Load(TextReader reader, char compart, bool bAdd = false)
    {
        if (!bAdd)
        {
            m_dataList.Clear();
            OnClear();
        }

        string line;
        while ((line = ReadLine(reader)) != null)
        {
            if (line.Length >= 2 && line[0] == '/' && line[1] == '/')
                continue;
            var row = new List<string>();
            Util.Split(line, row, compart);
            m_dataList.Add(row);
        }
    }

    /// <summary>Decodes the whole stream as UTF-8 (a leading byte-order mark skipped) and reads it as text.</summary>
    public void LoadStream(Stream stream, char compart, bool bAdd = false)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        LoadByText(ABServerInfo.ReadText(ms.ToArray()), compart, bAdd);
    }

    /// <summary>
    /// Reads a text into rows: line breaks inside double quotes stay in the cell, empty lines are
    /// dropped and there are no comment lines.
    /// </summary>
    public void LoadByText(string text, char compart, bool bAdd = false)
        => LoadByChars(text?.ToCharArray(), -1, compart, bAdd);

    void LoadByChars(char[] chars, int lenght, char compart, bool bAdd = false)
    {
        if (chars == null)
            return;
        if (!bAdd)
            m_dataList.Clear();

        int end = lenght < 0 || lenght > chars.Length ? chars.Length : lenght;
        var line = new StringBuilder();
        bool inQuotes = false;
        for (int i = 0; i < end; i++)
        {
            char c = chars[i];
            if (c == '"')
                inQuotes = !inQuotes;
            if ((c == '\r' || c == '\n') && !inQuotes)
            {
                TakeLine(line, compart);
                continue;
            }
            line.Append(c);
        }
        TakeLine(line, compart);
    }

    void TakeLine(StringBuilder line, char compart)
    {
        if (line.Length == 0)
            return;
        var row = new List<string>();
        Util.Split(line.ToString(), row, compart);
        m_dataList.Add(row);
        line.Clear();
    }

    /// <summary>The cells of row y itself.</summary>
    public List<string> getList(int y) => m_dataList[y];

    public void ForEach(Action fun) => ForEach(0, YCount, fun);

    public void ForEach(int start, Action fun) => ForEach(start, YCount, fun);

    /// <summary>Calls fun for each row from start up to but not including end; a failing call is logged and the walk goes on.</summary>
    public void ForEach(int start, int end, Action fun)
    {
        for (int i = start; i < end; i++)
        {
            try
            {
                fun(i, m_dataList[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>True when the line holds an even number of double quotes.</summary>
    public static bool CheckVaild(string line)
    {
        int n = 0;
        foreach (char c in line)
        {
            if (c == '"')
                n++;
        }
        return (n & 1) == 0;
    }

    /// <summary>The next logical line: physical lines are joined while the quotes read so far are odd; null at the end.</summary>
    public static string ReadLine(TextReader reader)
    {
        string line = reader.ReadLine();
        if (line == null || CheckVaild(line))
            return line;

        var sb = new StringBuilder(line);
        int quotes = line.Length - line.Replace("\"", "").Length;
        string next;
        while ((quotes & 1) == 1 && (next = reader.ReadLine()) != null)
        {
            sb.Append(next);
            foreach (char c in next)
            {
                if (c == '"')
                    quotes++;
            }
        }
        return sb.ToString();
    }
}
