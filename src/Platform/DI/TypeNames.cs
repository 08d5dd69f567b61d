namespace Ostrelan.Platform.DI;

internal static class TypeNames
{
    /// <summary>A readable type name: generic arguments spelled out, nested types with their outer type.</summary>
    public static string Of(Type? type)
    {
        if (type is null)
            return "(direct resolve)";
        var name = type.IsNested ? Of(type.DeclaringType) + "." + Plain(type) : Plain(type);
        if (!type.IsGenericType)
            return name;
        var args = type.GetGenericArguments();
        return name + "<" + string.Join(", ", args.Select(Of)) + ">";
    }

    private static string Plain(Type type)
    {
        var name = type.Name;
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }
}
