namespace Harrowmeade.Game;

/// <summary>Everything the save file holds: the store's records in the order their keys were first set.</summary>
[Serializable]
public class DataState
{
    public List<SaveData> items;

    public DataState()
    {
        items = new List<SaveData>();
    }

    public void AddItem(SaveData item)
    {
        items.Add(item);
    }
}
