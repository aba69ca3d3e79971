
/*
 * Declares the delegate types through which native code calls script functions. The binding layer
 * ties each registered type to the ScriptCallback subclass whose CallFunction has the same
 * signature, so changing a parameter or return type here needs a matching class there. Calls then
 * pass through ScriptCallback.Run, and callers of the void types cannot tell when it drops or
 * posts one.
 */
namespace Client;

// Callback shapes shared with the scripts: a script function passed where one of these is expected
// becomes a callable bound to the environment it came from (see ScriptCallback).

public delegate void Callback();
public delegate void Callback<T1>(T1 arg1);
public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
public delegate void DelegateNull();
public delegate void DelegateInt(int value);
public delegate void DelegateUint(uint value);
public delegate void DelegateLong(long value);
public delegate void DelegateFloat(float value);
public delegate void DelegateString(string? value);
public delegate void DelegateStringString(string? value1, string? value2);
public delegate void DelegateBool(bool value);
public delegate void DelegateBoolInt(bool value1, int value2);
public delegate void DelegateBoolString(bool value1, string? value2);
public delegate void DelegateIntString(int value1, string? value2);
public delegate void DelegateIntTransform(int value, Node? transform);
public delegate void DelegateIntIntTransform(int value1, int value2, Node? transform);
public delegate void DelegateIntStringTf(int value1, string? value2, Node? transform);
public delegate void DelegateIntPointerEventData(object? eventData);
public delegate void DelegateUintString(uint value1, string? value2);
public delegate void DelegateUintIntFloatString(uint value1, int value2, float value3, string? value4);
public delegate void DelegateGameObject(SceneObject? go);
public delegate void DelegateTransform(Node? transform);
/// <summary>
/// Null can mean no result, a result that is not a string, a dropped call, or a call from another
/// thread that was only posted.
/// </summary>
public delegate string? DelegateRString();
public delegate void LuaFunZeroParam(object? param);
public delegate void LuaFunOneParam(object? param);
public delegate void LuaFunTwoParam(object? param1, object? param2);
public delegate void LuaFunThreeParam(object? param1, object? param2);
public delegate void LuaFunAcceptNet(int msgType, byte[]? bytes);
public delegate void LuaFunLuaBrocast(int brocast_id, int num, string? str, Node? transform);
/// <summary>
/// On failure GameNet passes a JSON object as answer, with code -2 for an empty reply, for example.
/// The last three arguments repeat the request, which lets the receiver send it again.
/// </summary>
public delegate void ReponseDelegate(bool success, string? answer, int id, string? messageName, string? json);

/// <summary>The scripts' event entry, <c>main.AccptCSharp</c>.</summary>
public delegate void AccptCSharp(int brocast_id, int num, string? str, Node? transform);
