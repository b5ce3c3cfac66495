namespace CsvCommon;

/// <summary>Row callback of <see cref="CsvReader.ForEach(Action)"/>: the row index and the row's cells.</summary>
public delegate void Action(int index, List<string> row);
