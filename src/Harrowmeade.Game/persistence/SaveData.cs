namespace Harrowmeade.Game;

/// <summary>One named value of the save store. The key stays readable in the file; the value is kept scrambled.</summary>
[Serializable]
public class SaveData
{
    public string Key = "";
    public string Value = "";

    public SaveData()
    {
    }

    public SaveData(string key, string value)
    {
        Key = key;
        Value = value;
    }
}
