/*
 * Checks that each delegate type in CustomGenConfig.CallbackShapes can wrap a Lua function. The
 * theory runs once per registered shape, calls the wrapped function with default arguments, then
 * closes the environment and calls it again.
 */
namespace Client.Tests.lua;

public class CallbackShapeTests
{
    /// <summary>
    /// The cases are plain indexes, so a newly registered shape is covered without changing this
    /// test.
    /// </summary>
    public static TheoryData<int> Shapes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CustomGenConfig.CallbackShapes.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_registered_shape_binds_a_script_function_to_its_environment(int index)
    {
        var shape = CustomGenConfig.CallbackShapes[index];
        using var f = new LuaFixture();
        f.StartWith();
        // select('#', ...) also counts nil arguments, which matters because parameters of
        // reference types are passed as null below.
        f.Eval("calls = 0 function probe(...) calls = calls + 1 count = select('#', ...) return 'r' end");

        var callback = f.Lua.luaenv!.Interpreter.GetFunction(shape.Delegate, "probe");
        var parameters = shape.Delegate.GetMethod("Invoke")!.GetParameters();
        // Reflection needs a real instance for a value type, so those get their default value.
        var args = parameters.Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        var result = callback.DynamicInvoke(args);

        // Lua integers come back as long, hence the 1L and the cast.
        Assert.Equal(new object[] { 1L, (long)parameters.Length }, f.Eval("return calls, count"));
        if (shape.Delegate.GetMethod("Invoke")!.ReturnType == typeof(string)) Assert.Equal("r", result);

        // bound to its environment: once that closes, the call is dropped
        f.Lua.Dispose();
        Assert.Null(callback.DynamicInvoke(args));
        Assert.Contains(f.Lines, l => l.message.Contains("dropped a script callback"));
    }
}
