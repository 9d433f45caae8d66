using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Rules;

/// <summary>Puts a fresh default profile in place as the record's instance, without touching the store.</summary>
internal static class Profiles
{
    public static UserInfoDataBase Fresh()
    {
        var user = new UserInfoDataBase();
        GameRecords.Current.Set(user);
        return user;
    }
}
