namespace Engine.Tasks;

/// <summary>Something a resumable task can wait for; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
