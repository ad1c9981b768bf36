using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Lobby.Shop;

/// <summary>
/// The shop's documents for the tests: bundles of one, two, five and six goods (and one without goods, which the
/// store refuses), the row of two offers, two coin packs (one whose id also holds "bundle") and the offer packs.
/// </summary>
internal static class ShopDocs
{
    public const string Shop = """
        { "HeartPurshase": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 300 }, { "Amount": 5, "Cost": 450 } ],
          "BoosterPurshase": [ { "Code": "Undo", "Value": [ { "Amount": 1, "Cost": 0 }, { "Amount": 3, "Cost": 250 } ] } ],
          "IAPPurchase": {
            "Bundles": [
              { "id": "t_bundle_one", "Title": "Heart Bundle", "Cost": 1.99, "Coins": { "Code": "Coins", "Amount": 100 },
                "Boosters": [ { "Code": "InfiniteHearts", "Amount": 1, "Duration": 61 } ] },
              { "id": "t_bundle_two", "Title": "Small Bundle", "Cost": 4.99, "Coins": { "Code": "Coins", "Amount": 1000 },
                "Boosters": [ { "Code": "Undo", "Amount": 2 }, { "Code": "InfiniteHearts", "Amount": 1, "Duration": 120 } ] },
              { "id": "t_bundle_empty", "Title": "Nothing", "Cost": 0.99, "Coins": { "Code": "Coins", "Amount": 10 }, "Boosters": [] },
              { "id": "t_bundle_five", "Title": "Five Bundle", "Cost": 9.99, "Coins": { "Code": "Coins", "Amount": 3000 },
                "Boosters": [ { "Code": "Undo", "Amount": 1 }, { "Code": "Return3", "Amount": 2 }, { "Code": "Shuffle", "Amount": 3 },
                              { "Code": "Flashlight", "Amount": 4 }, { "Code": "NoAds", "Amount": 0 } ] },
              { "id": "t_bundle_six", "Title": "Six Bundle", "Cost": 19.99, "Coins": { "Code": "Coins", "Amount": 6000 },
                "Boosters": [ { "Code": "Undo", "Amount": 1 }, { "Code": "Return3", "Amount": 1 }, { "Code": "Shuffle", "Amount": 1 },
                              { "Code": "Flashlight", "Amount": 1 }, { "Code": "Magnet", "Amount": 1 }, { "Code": "ExtraSlot", "Amount": 1 } ] } ],
            "PackofTwo": [ { "id": "t_remove_ads", "Cost": 3 }, { "id": "t_free_coins", "Amount": 50, "Duration": 60 } ],
            "ShopItems": [ { "id": "t_coins_500", "Amount": 500, "Cost": 1.99 }, { "id": "t_coins_bundle_800", "Amount": 800, "Cost": 2.99 } ] } }
        """;

    public const string Packs = """
        {
          "StarterPack": { "id": "t_starter", "Goods": [ { "code": "Coins", "amount": 500 }, { "code": "Undo", "amount": 2 }, { "code": "InfiniteHearts", "amount": 1, "Duration": 45 } ] },
          "MegaPack": { "id": "t_mega", "Goods": [ { "code": "Coins", "amount": 2000 }, { "code": "Magnet", "amount": 2 }, { "code": "InfiniteHearts", "amount": 1, "Duration": 90 } ] },
          "AdvancePack": { "id": "t_advance", "Goods": [ { "code": "Flashlight", "amount": 2 } ] },
          "SteamPack": { "id": "t_steam", "Goods": [ { "code": "Return3", "amount": 3 }, { "code": "NoAds", "amount": 1 } ] },
          "AllInOnePack": { "id": "t_all_in_one",
            "pack1": { "id": "t_part_1", "Goods": [ { "code": "Coins", "amount": 500 }, { "code": "Undo", "amount": 1 } ] },
            "pack2": { "id": "t_part_2", "Goods": [ { "code": "Coins", "amount": 1000 } ] },
            "pack3": { "id": "t_part_3", "Goods": [ { "code": "Undo", "amount": 2 } ] } }
        }
        """;

    /// <summary>Writes the documents and puts the scripted store in place of the desktop's, before the game boots.</summary>
    public static void Prepare(GameWorld world, ScriptedStore store)
    {
        world.Resources.Write("ShopMeta.json", Shop);
        world.Resources.Write("PacksMeta.json", Packs);
        world.Runtime.SetService<IStoreService>(store);
    }

    public static global::Shop Page(this LobbyWorld lobby) => lobby.Ui.Find("Tabs/Shop").GetBehaviour<global::Shop>()!;

    /// <summary>Turns to the shop page as a player does, with the navigation bar, and waits for its rows.</summary>
    public static global::Shop OpenShopPage(this LobbyWorld lobby)
    {
        lobby.Tap("Navbar/Buttons/Shop");
        lobby.RunUntil(() => lobby.Tabs is { IsSettled: true, prevPos: 0 } && lobby.Page().Rows.Count > 0, 3f);
        return lobby.Page();
    }

    /// <summary>Scrolls a shop's list (which rests at 0) so that the row stands at the top of its window, as a player's drag would.</summary>
    public static void ScrollTo(this global::Shop shop, SceneObject row)
    {
        var content = shop.container!;
        var top = -row.GetBehaviour<RectTransform>()!.AnchoredPosition.Y;
        var reach = Math.Max(0f, content.Size.Y - content.ParentRect!.Size.Y);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Min(top, reach));
    }

    public static SceneObject Row<T>(this global::Shop shop, int index = 0)
        where T : Behaviour => shop.Rows.Where(static r => r.GetBehaviour<T>() is not null).ElementAt(index);

    /// <summary>Taps a row's button (scrolled into view first).</summary>
    public static void TapIn(this LobbyWorld lobby, global::Shop shop, SceneObject row, string button = "Buy")
    {
        shop.ScrollTo(row);
        lobby.Frames(1);
        lobby.Ui.Tap(row.Find(button) ?? throw new InvalidOperationException($"The row has no '{button}'."));
    }
}
