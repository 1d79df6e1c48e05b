/*
 * Splits participants into two kinds; an unset field reads as player.
 */
namespace GulpCity.Game;

public enum PlayerType { player = 0, enemy = 1 }
