/// <summary>Which part of the profile an operation changed.</summary>
public enum ProfileChangeKind
{
    /// <summary>Gold or gems.</summary>
    Money,

    /// <summary>The number of open weapon slots.</summary>
    WeaponSlots,

    /// <summary>The weapon a slot shows and throws (its skin).</summary>
    WeaponSkin,

    /// <summary>A weapon slot's grade or its gold upgrades at the grade.</summary>
    WeaponRow,

    /// <summary>A grade-up bought for a weapon slot: the row, and the skin when it followed.</summary>
    WeaponGrade,

    GemTrack,

    MonsterGemTrack,

    /// <summary>A collected monster's level, or a newly collected monster.</summary>
    MonsterRow,

    /// <summary>The number of open monster slots.</summary>
    MonsterSlots,

    /// <summary>Which monster stands in which slot.</summary>
    MonsterEquip,

    Book,

    CloudTime,
}

/// <summary>
/// One change of the profile: its kind and the slot, track or monster number it concerns (0 when it concerns
/// the kind as a whole: money, the slot counts, the cloud time).
/// </summary>
public readonly record struct ProfileChange(ProfileChangeKind Kind, int Idx = 0);
