/*
 * Loads both lists and lets FileList.Compare sort the names into three callbacks, which print a
 * line for each difference and keep the counts for the closing summary.
 */
using Tarn;

namespace ContentTool;

/// <summary>Compares two file lists: "+" only in the new one, "-" only in the old one, "~" changed.</summary>
internal sealed class CompareCommand : ICommand
{
    public string Name => "compare";
    public string Usage => "compare <old-filelist.txt> <new-filelist.txt>";
    public string Summary => "compare two file lists: \"+ name\" added, \"- name\" removed, \"~ name\" changed; exit 1 when they differ";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2)
            throw new UsageException("compare takes two file lists");
        var older = Load(args[0]);
        var newer = Load(args[1]);
        int same = 0, changed = 0, added = 0, removed = 0;
        older.Compare(newer,
            (a, b) =>
            {
                if (a.Value == b.Value)
                {
                    same++;
                    return;
                }
                changed++;
                // Only sizes are printed, so the same number on both sides means that the entries
                // differ in something other than size.
                output.WriteLine($"~ {a.Key}\t{a.Value.size} -> {b.Value.size}");
            },
            a =>
            {
                removed++;
                output.WriteLine("- " + a.Key);
            },
            b =>
            {
                added++;
                output.WriteLine("+ " + b.Key);
            });
        output.WriteLine($"{same} same, {changed} changed, {added} added, {removed} removed");
        // 1 is an answer here, not a failure; Program returns 2 for errors, so scripts can tell
        // the two apart.
        return changed + added + removed == 0 ? 0 : 1;
    }

    static FileList Load(string file)
    {
        // Checked here so that a wrong path is reported as an error whatever Init does with a
        // missing file.
        if (!File.Exists(file))
            throw new FileNotFoundException("no such file list: " + file);
        var list = new FileList();
        list.Init(file);
        return list;
    }
}
