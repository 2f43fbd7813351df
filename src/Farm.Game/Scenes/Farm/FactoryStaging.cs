using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.World.Grid;

namespace Farm.Game.Scenes.Farm;

/// <summary>The starter mill for the review screenshots: at work with a product waiting in its bubble, or its popup open.</summary>
public static class FactoryStaging
{
    /// <summary>
    /// The starter mill at work: three orders of feed, the first skipped so it waits in the bubble,
    /// the second under way; with <paramref name="open"/> the mill is tapped so its popup shows the queue.
    /// </summary>
    public static IEnumerator Play(FarmStaging host, bool open, bool hold)
    {
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        var mill = GridBuildingSystem.instance?.GetComponentsInChildren<FactoryHandle>().FirstOrDefault();
        if (mill is null) yield break;
        while (!mill.Loaded) yield return null;
        var feed = DataManager.ProductAsset?.GetProductByName("Chicken Feed");
        if (feed is null) yield break;
        mill.Level = 3;
        for (int i = 0; i < 3; i++) mill.AddProductMake(mill.listStacksMake.Count, feed);
        mill.SpeedUp();
        // The mill stands at the back of the first view: the camera glides up to it.
        if (!open) host.PostEvent(EventID.OnCameraView, mill.transform.position + new Vector3(0, 0.6f, 0));
        yield return new WaitForSeconds(1.6f);
        if (open) mill.Tap();
        if (!hold) yield break;
        yield return new WaitForSeconds(open ? 0.8f : 0.2f);
        Time.timeScale = 0f;
        host.Holding = true;
    }
}
