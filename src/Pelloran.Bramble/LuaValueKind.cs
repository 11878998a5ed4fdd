namespace Pelloran.Bramble;

/// <summary>The script-side kind of a value (the Lua type tags).</summary>
public enum LuaValueKind
{
    None = -1,
    Nil = 0,
    Boolean = 1,
    LightUserData = 2,
    Number = 3,
    String = 4,
    Table = 5,
    Function = 6,
    UserData = 7,
    Thread = 8,
}
