namespace DevServer.Player;

/// <summary>The "code" of a player message's answer; every answer but <see cref="Ok"/> changes nothing.</summary>
public enum PlayerCode
{
    Ok = 0,
    /// <summary>Not JSON, or a member missing or of the wrong type.</summary>
    BadRequest = 1,
    /// <summary>The token is not one this server gave out since it started: log in again.</summary>
    NotLoggedIn = 2,
    /// <summary>Not allowed by the tables or the player's state: a stage not yet open, a hero the player does not own, an unknown product, a team that is not the player's, a hero not to recruit or recruited already, an item not in the bag.</summary>
    Refused = 3,
    NotEnoughGold = 4,
    /// <summary>The hero is at the top level of the level table.</summary>
    TopLevel = 5,
    /// <summary>The account is known and the login did not carry its credential: it belongs to another device.</summary>
    NotYourAccount = 6,
    /// <summary>The order was not issued by this server to this player for this product, or it is credited already.</summary>
    BadOrder = 7,
    /// <summary>A developer tools' message to a server that is not a development server.</summary>
    NotDevelopment = 8,
}
