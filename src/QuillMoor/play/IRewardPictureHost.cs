namespace QuillMoor.Play;

/// <summary>A screen that opens reward pictures and takes no input while one is opening or shown.</summary>
public interface IRewardPictureHost
{
    bool IsBusy { get; set; }
}
