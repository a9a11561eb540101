/*
 * Supplies a complete layout in code, so that a shop can be built without reading data. Create
 * fills a new ShopLayout on each call, first the scalar fields and places, then the lists and the
 * counter, and last the single area. Fields not set here keep the initial values from ShopLayout,
 * such as a door width of 1.6 and eight queue places.
 */
namespace Creamery.Game;

/// <summary>
/// A small shop used when the authored layout cannot be read: one open area with a stocked selling point and a
/// second one, the pantry, the counter and the upgrade centre, with the same onboarding numbers.
/// </summary>
public static class ShopLayoutDefaults
{
    public static ShopLayout Create()
    {
        var l = new ShopLayout
        {
            defaultMoney = 0,
            floorMinX = -6, floorMaxX = 6, floorMinZ = -8, floorMaxZ = 6,
            outsideMinX = -10, outsideMaxX = -6, outsideMinZ = -8, outsideMaxZ = -1,
            camera = new PlaceLayout { position = new Vector3(0.2f, 23.5f, -18.0f), pitch = 55 },
            cameraFieldOfView = 30,
            viewOffset = new Vector3(0, 23.5f, -16.4f), viewPitch = 55,
            player = new PlaceLayout { position = new Vector3(0.2f, 0, -3.2f) },
            door = new PlaceLayout { position = new Vector3(-6, 0, -5.3f) },
            pantry = new PlaceLayout { position = new Vector3(-3.9f, 0, 3f) },
            upgradeCenter = new PlaceLayout { position = new Vector3(-4.7f, 0, -0.6f), yaw = 90 },
            customerUpgradeCenter = new PlaceLayout { position = new Vector3(4.5f, 0, 3f) },
        };
        // Runs from outside to inside at z -4.5, the middle of the opening from -5.3 to -3.7; move
        // it together with the door.
        l.doorPath.AddRange(new[] { new Vector3(-7.6f, 0, -4.5f), new Vector3(-6, 0, -4.5f), new Vector3(-4.6f, 0, -4.5f) });
        l.customerSpawnPoints.AddRange(new[] { new Vector3(-9.2f, 0, -6.6f), new Vector3(-9.2f, 0, -2.4f) });
        l.counter.place.position = new Vector3(3.6f, 0, -5.6f);
        // Eight places 0.85 apart along +z end at 1.45, well inside the floor.
        l.counter.queueStart = new Vector3(3.6f, 0, -4.5f);
        l.counter.cashierPosition = new Vector3(3.6f, 0, -6.8f);
        l.counter.cashStacks.AddRange(new[] { new Vector3(2.7f, 1.02f, -5.6f), new Vector3(4.5f, 1.02f, -5.6f) });
        l.counter.defaultCashTarget = new Vector3(3.6f, 1.05f, -5.6f);
        // The area covers the whole floor rectangle, so change both together.
        var area = new AreaLayout { name = "Area0", isUnlocked = true, minX = -6, maxX = 6, minZ = -8, maxZ = 6 };
        area.sellingPoints.Add(new SellingPointLayout
        {
            place = new PlaceLayout { position = new Vector3(-1.6f, 0, -1.2f) }, isUnlocked = true, capacity = 8, stock = 8,
        });
        // Starts locked and empty, since isUnlocked and stock are left at their defaults.
        area.sellingPoints.Add(new SellingPointLayout
        {
            place = new PlaceLayout { position = new Vector3(1.1f, 0, -1.2f) }, price = 30, capacity = 8,
        });
        l.areas.Add(area);
        return l;
    }
}
