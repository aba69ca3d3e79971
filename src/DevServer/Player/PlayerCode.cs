namespace DevServer.Player;

/// <summary>The "code" of a player message's answer; every answer but <see cref="Ok"/> changes nothing.</summary>
public enum PlayerCode
{
    Ok = 0,
    /// <summary>Not JSON, or a member missing or of the wrong type.</summary>
    BadRequest = 1,
    /// <summary>The token is not one this server gave out since it started: log in again.</summary>
    NotLoggedIn = 2,
    /// <summary>Not allowed by the tables or the player's state: a stage not yet open, a hero the player does not own, an unknown product, a team that is not the player's.</summary>
    Refused = 3,
    NotEnoughGold = 4,
    /// <summary>The hero is at the top level of the level table.</summary>
    TopLevel = 5,
}
