using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Catalogue;

/// <summary>
/// One ingredient of a catalogue. Its lock flag lives only in the preference store, under
/// id + "_" + itemName, as "True" (locked) or "False"; an absent key reads as locked. Unlocking
/// is permanent: once "False" is stored, assigning true changes nothing.
/// </summary>
public class BaseItem
{
    public enum CurrencyType
    {
        Default = 0,
        XP = 1,
        Coins = 2,
        Gems = 3,
    }

    public string id = "";
    public string itemName = "";
    public CurrencyType currencyType;
    public float price;

    public BaseItem() { }

    public BaseItem(string id, string itemName, CurrencyType currencyType, float price, bool isLocked)
    {
        this.id = id;
        this.itemName = itemName;
        this.currencyType = currencyType;
        this.price = price;
        this.isLocked = isLocked;
    }

    private string Key => id + "_" + itemName;

    public bool isLocked
    {
        get => GamePrefs.Store.GetString(Key, "True") == "True";
        set
        {
            if (value)
            {
                // Only an absent key needs writing: "True" is already locked, anything else unlocked for good.
                if (!GamePrefs.Store.HasKey(Key)) GamePrefs.Store.SetString(Key, "True");
            }
            else if (GamePrefs.Store.GetString(Key, "") != "False")
            {
                GamePrefs.Store.SetString(Key, "False");
            }
        }
    }
}
