namespace NumberTrio.Game.Games.Merge;

/// <summary>One number moved by gravity: from <see cref="srcIdx"/> to <see cref="dstIdx"/>.</summary>
public readonly record struct sDropData(int srcIdx, int dstIdx);
