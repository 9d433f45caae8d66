using System.Reflection;

namespace Vexaldin.Game.Tests.Rules;

/// <summary>Puts a fresh default profile in place as the record's instance, without touching the store.</summary>
internal static class Profiles
{
    private static readonly FieldInfo Inst = typeof(UserDataBase<UserInfoDataBase>)
        .GetField("inst", BindingFlags.NonPublic | BindingFlags.Static)!;

    public static UserInfoDataBase Fresh()
    {
        var user = new UserInfoDataBase();
        Inst.SetValue(null, user);
        return user;
    }
}
