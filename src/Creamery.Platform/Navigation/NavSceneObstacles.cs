namespace Creamery.Platform;

/// <summary>Collects the scene's static solid box colliders as navigation obstacles.</summary>
public static class NavSceneObstacles
{
    /// <summary>
    /// Adds an obstacle for every active, enabled, non-trigger box collider without a rigidbody (walls, tables,
    /// counters). Colliders on <paramref name="excludeLayers"/> are skipped. Returns how many were added.
    /// </summary>
    public static int AddStaticBoxes(World world, NavBakeSettings settings, LayerMask excludeLayers = default)
    {
        int added = 0;
        foreach (var box in world.FindObjectsOfType<BoxCollider>())
        {
            if (!box.isActiveAndEnabled || box.isTrigger || box.attachedRigidbody is not null) continue;
            if ((excludeLayers.value & (1 << box.gameObject.layer)) != 0) continue;
            settings.obstacles.Add(NavObstacle.FromLocalBox(box.transform.localToWorldMatrix, box.center, box.size));
            added++;
        }
        return added;
    }
}
