namespace Client;

/// <summary>The battle's sound holder for the scripts; it carries nothing of its own.</summary>
public sealed class BattleAudio : Single<BattleAudio>;
