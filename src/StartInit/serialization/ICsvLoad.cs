/*
 * Loads a text table, then reads typed cells by row y and column x; CsvLoadKey implements it over
 * resource pack entries.
 */
namespace CsvCommon;

/// <summary>The text-table interface that the game logic uses.</summary>
public interface ICsvLoad
{
    int YCount { get; }
    string workPath { get; set; }
    int GetXCount(int y);
    void generateKey(int index);
    int GetIndex(string key);
    int TryIndex(string key);
    /// <summary>
    /// In CsvLoadKey a missing entry returns false before clearing, so earlier rows stay.
    /// </summary>
    bool LoadFile(string file, char compart, bool isAdd = false);
    string getStr(int y, int x);
    string[] getStrs(int y, int x, char c);
    int getInt(int y, int x, int defValue = 0);
    float getFloat(int y, int x, float defValue = 0);
    long getLong(int y, int x, long defValue = 0);
    bool getBool(int y, int x, bool defValue = false);
    int[] getInts(int y, int x, char c = '|');
    float[] getFloats(int y, int x, char c = '|');
    bool[] getBools(int y, int x, char c = '|');
    /// <summary>
    /// CsvLoadKey logs a parse exception and returns T's default.
    /// </summary>
    T getJosnObjParse<T>(int y, int x);
}
