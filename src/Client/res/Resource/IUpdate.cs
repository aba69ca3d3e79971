namespace Resource;

/// <summary>A typed loader polled by the release step.</summary>
public interface IUpdate
{
    /// <summary>One release step; true when it released a bundle.</summary>
    bool Update();
}
