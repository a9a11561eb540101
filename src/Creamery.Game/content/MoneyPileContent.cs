namespace Creamery.Game;

using static ShopLoopBuild;
using static ShopGeometry;
using static Creamery.Platform.SceneBuild;

/// <summary>A money pile: a few stacked cash bundles with a trigger tagged "MoneyPile".</summary>
public static class MoneyPileContent
{
    public static MoneyPile Build(Transform? parent, MoneyPileData data, int pieces = 3)
    {
        var root = Node("MoneyPile", parent, Vector3.Zero);
        var money = new Transform[pieces];
        for (int i = 0; i < pieces; i++)
        {
            float yaw = i * 23f;
            var piece = Node("Bundle" + i, root.transform, new Vector3((i % 2) * 0.25f - 0.12f, 0.08f + i * 0.13f, (i % 3) * 0.1f - 0.1f), yaw);
            Solid("Note", piece.transform, Primitives.RoundedBox(new Vector3(0.5f, 0.12f, 0.28f), 0.03f), Cash, Vector3.Zero);
            Solid("Band", piece.transform, Primitives.RoundedBox(new Vector3(0.1f, 0.13f, 0.29f), 0.02f), Vanilla, Vector3.Zero);
            money[i] = piece.transform;
        }
        // the player's controller looks for the pile on the object it touched, so the trigger sits on the root
        root.tag = "MoneyPile";
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(1f, 0.8f, 1f);
        box.isTrigger = true;
        var pile = root.AddComponent<MoneyPile>();
        pile.data = data;
        pile.money = money;
        return pile;
    }
}
