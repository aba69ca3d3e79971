using Mono.Cecil;

namespace Architecture.Tests;

/// <summary>Every type a type of an assembly names: in its signatures, attributes and method bodies.</summary>
static class TypeUses
{
    /// <summary>Pairs of (the using type's full name, the used type), over every type of the assembly file, nested ones with their outer type.</summary>
    public static IEnumerable<(TypeDefinition User, TypeReference Used)> Of(string assemblyFile)
    {
        using var module = ModuleDefinition.ReadModule(assemblyFile);
        var found = new List<(TypeDefinition, TypeReference)>();
        foreach (var type in module.GetTypes())
        {
            var outer = Outermost(type);
            void Add(TypeReference? used)
            {
                foreach (var t in Parts(used)) found.Add((outer, t));
            }
            Add(type.BaseType);
            foreach (var i in type.Interfaces) Add(i.InterfaceType);
            foreach (var a in type.CustomAttributes) Add(a.AttributeType);
            foreach (var g in type.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType);
            foreach (var f in type.Fields)
            {
                Add(f.FieldType);
                foreach (var a in f.CustomAttributes) Add(a.AttributeType);
            }
            foreach (var p in type.Properties)
            {
                Add(p.PropertyType);
                foreach (var a in p.CustomAttributes) Add(a.AttributeType);
            }
            foreach (var e in type.Events) Add(e.EventType);
            foreach (var m in type.Methods)
            {
                Add(m.ReturnType);
                foreach (var p in m.Parameters) Add(p.ParameterType);
                foreach (var a in m.CustomAttributes) Add(a.AttributeType);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Add(v.VariableType);
                foreach (var instruction in m.Body.Instructions)
                {
                    switch (instruction.Operand)
                    {
                        case TypeReference t: Add(t); break;
                        case MethodReference r:
                            Add(r.DeclaringType);
                            Add(r.ReturnType);
                            foreach (var p in r.Parameters) Add(p.ParameterType);
                            if (r is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
                            break;
                        case FieldReference r: Add(r.DeclaringType); Add(r.FieldType); break;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>The namespace a type is declared in (a nested type's is its outer type's).</summary>
    public static string Namespace(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type.Namespace;
    }

    static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>The named types a type reference is made of: the element of an array or pointer, a generic type and its arguments.</summary>
    static IEnumerable<TypeReference> Parts(TypeReference? type)
    {
        switch (type)
        {
            case null:
            case GenericParameter:
                yield break;
            case GenericInstanceType g:
                foreach (var t in Parts(g.ElementType)) yield return t;
                foreach (var a in g.GenericArguments) foreach (var t in Parts(a)) yield return t;
                break;
            case TypeSpecification s: // arrays, by-ref, pointers, modifiers
                foreach (var t in Parts(s.ElementType)) yield return t;
                break;
            default:
                yield return type;
                break;
        }
    }
}
