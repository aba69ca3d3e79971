using System.Numerics;

namespace Bench;

/// <summary>The sprite scene of the frame benches: a camera over a grid of 16-pixel sprites, 40 a row.</summary>
static class SpriteField
{
    public static void Add(int count, Func<int, int>? sortingOrder = null)
    {
        new SceneObject("camera").AddComponent<Camera2D>();
        var sprite = new Sprite(Texture.Solid(16, 16, Color.White));
        for (int i = 0; i < count; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder?.Invoke(i) ?? 0;
            r.Node.Position = new Vector3(i % 40 * 0.2f - 4, i / 40 * 0.2f - 2.5f, 0);
        }
    }
}
