namespace MergeSquad.Game.Board;

/// <summary>The eleven tiers; the value is also the tier's template index and the stored cell value.</summary>
public enum SoldierType
{
    Lvl1Soldier = 0,
    Lvl2Soldier = 1,
    Lvl3Soldier = 2,
    Lvl4Soldier = 3,
    Lvl5Soldier = 4,
    Lvl6Soldier = 5,
    Lvl7Soldier = 6,
    Lvl8Soldier = 7,
    Lvl9Soldier = 8,
    Lvl10Soldier = 9,
    Lvl11Soldier = 10,
}
