using Homestand.Engine;

namespace Homestand;

/// <summary>Reads the skill table and keeps its cells as columns of strings.</summary>
public sealed class CsvManager : SingletonBehaviour<CsvManager>
{
    public TextAsset skill_atk_csv;
    public List<List<string>> skill_atk_data = new();

    public void ReadData() { } // stub

    public void init() => ReadData();
}
