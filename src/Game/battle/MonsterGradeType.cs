/*
 * Grades monsters in three ranks; an unset field reads as Normal, the zero value.
 */
namespace Vexaldin.Game.Battle;

public enum MonsterGradeType
{
    Normal = 0,
    FieldBoss = 1,
    Boss = 2,
}
