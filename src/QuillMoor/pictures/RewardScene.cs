namespace QuillMoor.Pictures;

/// <summary>
/// A reward picture as stored: a backdrop drawn in code and motifs (SVG names from
/// "RewardMotifs/") placed on it. Positions are fractions of the picture: X is a motif's centre,
/// Y its foot above the bottom edge, Size its height as a fraction of the picture's height.
/// </summary>
public sealed class RewardScene
{
    public string Background = "";
    public List<RewardMotif> Motifs = new();
}

public sealed class RewardMotif
{
    public string Svg = "";
    public float X;
    public float Y;
    public float Size;
    public bool Flip;
}
