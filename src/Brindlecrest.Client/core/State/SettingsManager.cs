namespace Brindlecrest.Client.Core;

/// <summary>The numeric game settings that come with the login reply.</summary>
public class SettingsManager : Singleton<SettingsManager>
{
    public const string MultiPlayers = "MULTI_PLAYERS";
    public const string UnlockCityGold = "UNLOCK_CITY_GOLD";
    public const string UnlockVipGold = "UNLOCK_VIP_GOLD";
    public const string UnlockShopGold = "UNLOCK_SHOP_GOLD";
    public const string ChangeNameGolds = "CHANGE_NAME_GOLDS";
    public const string UnlockItemGold = "UNLOCK_ITEM_GOLD";

    public List<GameSetting> settings = [];

    public void Init(List<GameSetting>? settings) => this.settings = settings ?? [];

    /// <summary>The value of the first setting of that exact name; 1 when there is none.</summary>
    public int GetKey(string key) => settings.FirstOrDefault(s => s?.name == key)?.value ?? 1;
}
