using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Ink;

/// <summary>
/// How a pen draws: the colours and materials of its strips, its outline and shadow strips, and
/// for decorative pens the sprites stamped along a stroke. A pen's template builds one with its
/// settings; the ink path reads the settings from one instance and places one more per stamp.
/// </summary>
public sealed class PenTexture() : SceneObject("PenTexture")
{
    public const int HeadZonePointCount = 10;

    public bool IsRotationFixed;
    public bool DoRandomXFlip;
    public bool DoRandomYFlip;
    public bool UseSpriteInRoundRobin;
    public int SpriteInterval = 1;
    public float RandomScaleMin = 1f;
    public float RandomScaleMax = 1f;
    public float YScaleMin;
    public bool AddDropShadow;
    public float DropShadowWidthOffset;
    public Vector2 DropShadowOffset;
    public SKColorF ShadowColor;
    public bool AddOuterColor1;
    public float OuterColorWidthOffset1;
    public SKColorF OuterStartColor1;
    public SKColorF OuterEndColor1;
    public bool AddOuterColor2;
    public float OuterColorWidthOffset2;
    public SKColorF OuterStartColor2;
    public SKColorF OuterEndColor2;
    public SKColorF StripStartColor = new(1, 1, 1, 1);
    public SKColorF StripEndColor = new(1, 1, 1, 1);
    /// <summary>Texture names of the strip materials; one is chosen at random per ink path.</summary>
    public List<string> StripMaterials = new();
    /// <summary>Texture name used instead for harai and hane strokes; null keeps the usual choice.</summary>
    public string? StripMaterialForHarai;
    public float StripOpacity = 1f;
    public float WidthScale = 1f;
    /// <summary>Texture names of the stamp images; a pen with none draws strips only.</summary>
    public List<string> Sprites = new();
    public bool SuppressTextureSpriteOnHeadZone;
    public StripTextureMode StripTextureMode = StripTextureMode.Tile;

    Sprite? stampRenderer;
    float random_scale = 1f;

    /// <summary>The stamp's drawn size factor.</summary>
    public float RandomScale => random_scale;
    /// <summary>The sprite this stamp draws, or null when it draws nothing.</summary>
    public Sprite? StampRenderer => stampRenderer;

    public bool IsUsingTextureSprite() => Sprites.Count > 0;

    /// <summary>Chooses this stamp's sprite, flips and size factor; texture_index is the 1-based point number.</summary>
    public void Setup(int texture_index, IRandomSource random)
    {
        setSprite(texture_index, random);
        if (!IsUsingTextureSprite()) return;
        setRandomFlip(random);
        setRandomScale(random);
    }

    void setSprite(int texture_index, IRandomSource random)
    {
        if (Sprites.Count == 0) return;
        if (texture_index < HeadZonePointCount && SuppressTextureSpriteOnHeadZone) return;
        string name;
        if (UseSpriteInRoundRobin)
        {
            int interval = Math.Max(1, SpriteInterval);
            if (texture_index % interval != 0) return;
            name = Sprites[texture_index / interval % Sprites.Count];
        }
        else name = Sprites[random.Next(0, Sprites.Count)];
        stampRenderer = AddChild(new Sprite("Stamp") { Size = Vector2.One });
        stampRenderer.SetTexture(name);
    }

    void setRandomFlip(IRandomSource random)
    {
        if (DoRandomXFlip && random.Next(0, 2) == 1 && stampRenderer != null) stampRenderer.FlipX = true;
        if (DoRandomYFlip && random.Next(0, 2) == 1 && stampRenderer != null) stampRenderer.FlipY = true;
    }

    void setRandomScale(IRandomSource random)
    {
        static bool nearOne(float v) => v >= 0.99f && v <= 1.01f;
        if (nearOne(RandomScaleMin) && nearOne(RandomScaleMax)) return;
        int low = (int)MathF.Floor(100 * RandomScaleMin), high = (int)MathF.Floor(100 * RandomScaleMax);
        random_scale = (high > low ? random.Next(low, high) : low) / 100f;
    }

    /// <summary>The stamp's alpha; its colour stays.</summary>
    public void setOpacity(float opacity)
    {
        if (stampRenderer == null) return;
        var tint = stampRenderer.Tint;
        stampRenderer.Tint = new SKColorF(tint.Red, tint.Green, tint.Blue, opacity);
    }

    /// <summary>Sizes the stamp to a fraction of the view width W (world units), times its own size factor.</summary>
    public void SetScaleRelativeToScreen(float relative_scale_to_screen, float viewWidth)
    {
        if (stampRenderer == null) return;
        float s = random_scale * relative_scale_to_screen * viewWidth / stampRenderer.Size.X;
        LocalScale = new Vector3(s, MathF.Max(s, YScaleMin), 0);
    }
}
