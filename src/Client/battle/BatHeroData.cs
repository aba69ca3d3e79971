
namespace Client;

/// <summary>One combatant registered with the battlefield.</summary>
public sealed class BatHeroData
{
    /// <summary>The hero's root scene object, owned by the scripts.</summary>
    public SceneObject? root;
    /// <summary>The hero's model.</summary>
    public IMovieHold? OBJ;
}
