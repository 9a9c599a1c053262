using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators.Lua;

/// <summary>
/// Writes a direct stack wrapper for every method, property and field the scripts' registration list names (a class
/// marked <c>[LuaBindingList]</c> with a field <c>Classes</c> of <c>new(typeof(T), "member", ...)</c>,
/// <c>LuaBind.All(typeof(T))</c> and <c>LuaBind.AllExcept(typeof(T), ...)</c> entries): arguments are read from the
/// Lua stack by their declared types, the member is called, read or written, and its result pushed, with no lookup
/// by name and no argument array. A method name whose overloads cannot be told apart by their argument count, a
/// member of a kind the stack cannot carry plainly (delegates, generic, by-reference, arrays other than bytes), the
/// members of open generic classes and of value types keep the reflective path.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    const string ListAttribute = "LuaBindingListAttribute";
    const int ChunkSize = 200;

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var lists = context.SyntaxProvider.ForAttributeWithMetadataName(ListAttribute,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => Build(ctx));
        context.RegisterSourceOutput(lists.Combine(GeneratorSwitch.Runs(context, "Lua")), static (spc, pair) =>
        {
            // the list compiles in the game and in the wrappers' project; only the latter writes them
            var (source, runs) = pair;
            if (runs && source.Length > 0) spc.AddSource(source.Substring(0, source.IndexOf('\n')).Trim() + ".g.cs", source.Substring(source.IndexOf('\n') + 1));
        });
    }

    sealed class Entry
    {
        public INamedTypeSymbol Type = null!;
        public List<string>? Members;
        public List<string> Except = new();
    }

    static string Build(GeneratorAttributeSyntaxContext ctx)
    {
        var decl = (ClassDeclarationSyntax)ctx.TargetNode;
        var model = ctx.SemanticModel;
        var entries = new List<Entry>();
        foreach (var field in decl.Members.OfType<FieldDeclarationSyntax>())
            foreach (var v in field.Declaration.Variables)
            {
                if (v.Identifier.Text != "Classes" || v.Initializer?.Value is not { } init) continue;
                IEnumerable<ExpressionSyntax> items = init switch
                {
                    InitializerExpressionSyntax i => i.Expressions,
                    ArrayCreationExpressionSyntax a when a.Initializer != null => a.Initializer.Expressions,
                    CollectionExpressionSyntax c => c.Elements.OfType<ExpressionElementSyntax>().Select(e => e.Expression),
                    _ => Enumerable.Empty<ExpressionSyntax>(),
                };
                foreach (var item in items)
                    if (Read(item, model) is { } e) entries.Add(e);
            }
        // the hint name first, on a line of its own
        var name = decl.Identifier.Text + "Wrappers";
        return name + "\n" + Emit(entries, name);
    }

    static Entry? Read(ExpressionSyntax item, SemanticModel model)
    {
        ArgumentListSyntax? args = item switch
        {
            BaseObjectCreationExpressionSyntax o => o.ArgumentList,
            InvocationExpressionSyntax i => i.ArgumentList,
            _ => null,
        };
        if (args == null || args.Arguments.Count == 0 || args.Arguments[0].Expression is not TypeOfExpressionSyntax t) return null;
        if (model.GetTypeInfo(t.Type).Type is not INamedTypeSymbol type || type.IsUnboundGenericType || ContainsOpen(type)) return null;
        bool all = item is InvocationExpressionSyntax;
        var names = args.Arguments.Skip(1).Select(a => model.GetConstantValue(a.Expression).Value as string).Where(s => s != null).Select(s => s!).ToList();
        // LuaBind.All(typeof(T)) and LuaBind.AllExcept(typeof(T), "but", "these")
        return all ? new Entry { Type = type, Except = names } : new Entry { Type = type, Members = names };
    }

    static bool ContainsOpen(INamedTypeSymbol t)
        => t.TypeArguments.Any(a => a is ITypeParameterSymbol) || t.ContainingType is { } outer && ContainsOpen(outer);

    // ---- what a stack slot can carry ----

    enum Kind { None, Integer, Number, Bool, Text, Bytes, Buffer, Enum, Object, Value, Any, Callback }

    static Kind KindOf(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Int32: case SpecialType.System_UInt32: case SpecialType.System_Int64: case SpecialType.System_UInt64:
            case SpecialType.System_Int16: case SpecialType.System_UInt16: case SpecialType.System_Byte: case SpecialType.System_SByte:
                return Kind.Integer;
            case SpecialType.System_Single: case SpecialType.System_Double: return Kind.Number;
            case SpecialType.System_Boolean: return Kind.Bool;
            case SpecialType.System_String: return Kind.Text;
            case SpecialType.System_Object: return Kind.Any;
        }
        if (t is IArrayTypeSymbol { Rank: 1 } a && a.ElementType.SpecialType == SpecialType.System_Byte) return Kind.Bytes;
        if (t is IArrayTypeSymbol || t is IPointerTypeSymbol || t is ITypeParameterSymbol || t is IFunctionPointerTypeSymbol) return Kind.None;
        if (t.TypeKind == TypeKind.Enum) return Kind.Enum;
        // a delegate that returns nothing, of up to five arguments: a Lua function made a callback
        if (t.TypeKind == TypeKind.Delegate)
            return t is INamedTypeSymbol { DelegateInvokeMethod: { ReturnsVoid: true } invoke, IsGenericType: false } && invoke.Parameters.Length <= 5
                && invoke.Parameters.All(p => p.RefKind == RefKind.None) ? Kind.Callback : Kind.None;
        if (t.TypeKind == TypeKind.Dynamic) return Kind.None;
        if (t is INamedTypeSymbol n && n.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T) return Kind.None;
        if (t.Name == "LuaByteBuffer" && t.ContainingNamespace.IsGlobalNamespace) return Kind.Buffer;
        var ns = t.ContainingNamespace?.ToDisplayString() ?? "";
        // the interpreter's own objects (functions, tables) keep the reflective path, which knows them
        if (ns == "NLua" || ns == "KeraLua" || ns.StartsWith("System.Reflection", System.StringComparison.Ordinal)) return Kind.None;
        if (t.IsValueType) return t is INamedTypeSymbol { IsGenericType: true } ? Kind.None : Kind.Value;
        return Kind.Object;
    }

    static bool Carried(IMethodSymbol m)
    {
        if (m.IsGenericMethod || m.MethodKind != MethodKind.Ordinary || m.DeclaredAccessibility != Accessibility.Public) return false;
        if (m.Parameters.Any(p => p.RefKind != RefKind.None || p.IsParams || KindOf(p.Type) == Kind.None)) return false;
        return m.ReturnsVoid || !m.ReturnsByRef && !m.ReturnsByRefReadonly && KindOf(m.ReturnType) is not (Kind.None or Kind.Callback);
    }

    // the methods of a name on a class, its bases' included (an override stands for what it overrides)
    static List<IMethodSymbol> Methods(INamedTypeSymbol type, string name, bool sameAssembly)
    {
        var found = new List<IMethodSymbol>();
        var overridden = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (sameAssembly && !SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, type.ContainingAssembly)) break;
            foreach (var m in t.GetMembers(name).OfType<IMethodSymbol>())
            {
                if (m.MethodKind != MethodKind.Ordinary || m.DeclaredAccessibility != Accessibility.Public || overridden.Contains(m)) continue;
                if (m.OverriddenMethod != null) overridden.Add(m.OverriddenMethod.OriginalDefinition);
                if (found.Any(f => SameSignature(f, m))) continue;
                found.Add(m);
            }
        }
        return found;
    }

    // a property or field of a name, its bases' included
    static ISymbol? Variable(INamedTypeSymbol type, string name, bool sameAssembly)
    {
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (sameAssembly && !SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, type.ContainingAssembly)) break;
            foreach (var m in t.GetMembers(name))
                if (m.DeclaredAccessibility == Accessibility.Public && (m is IPropertySymbol { IsIndexer: false } || m is IFieldSymbol)) return m;
        }
        return null;
    }

    static void EmitVariable(StringBuilder fields, StringBuilder registers, string chunk, StringBuilder listed, INamedTypeSymbol owner, ISymbol v, ref int n)
    {
        var (type, readable, writable) = v switch
        {
            IPropertySymbol p => (p.Type, p.GetMethod?.DeclaredAccessibility == Accessibility.Public, p.SetMethod?.DeclaredAccessibility == Accessibility.Public && !p.SetMethod.IsInitOnly),
            IFieldSymbol f => (f.Type, true, !f.IsReadOnly && !f.IsConst),
            _ => (null!, false, false),
        };
        // an object's members need a class to stand for the object; a value type's are read reflectively
        if (type == null || KindOf(type) is Kind.None or Kind.Callback || !v.IsStatic && owner.IsValueType) return;
        var typeName = owner.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var label = owner.Name + "." + v.Name;
        var target = v.IsStatic ? typeName : "self";
        var self = v.IsStatic ? "" : $"var self = global::LuaArgs.Self<{typeName}>(l, \"{label}\"); ";
        if (readable)
        {
            var field = "s_" + n++;
            Wrapper(fields, field, $"{self}var r = {target}.{v.Name}; {Push(type)}; return 1;");
            registers.AppendLine($"        global::LuaDirect.Register(typeof({typeName}), \"{v.Name}\", {chunk}.{field}, global::LuaDirect.Access.Get);");
            listed.AppendLine($"            to.Add((typeof({typeName}), \"{v.Name}\", {field}));");
        }
        if (writable)
        {
            var field = "s_" + n++;
            Wrapper(fields, field, $"{self}{target}.{v.Name} = {Read(type, 2, label)}; return 0;");
            registers.AppendLine($"        global::LuaDirect.Register(typeof({typeName}), \"{v.Name}\", {chunk}.{field}, global::LuaDirect.Access.Set);");
        }
    }

    static void Wrapper(StringBuilder fields, string field, string body)
    {
        fields.AppendLine($"        internal static int {field}(nint state)");
        fields.AppendLine("        {");
        fields.AppendLine("            var l = global::KeraLua.Lua.FromIntPtr(state);");
        fields.AppendLine("            try");
        fields.AppendLine("            {");
        fields.AppendLine("                " + body);
        fields.AppendLine("            }");
        fields.AppendLine("            catch (global::System.Exception e)");
        fields.AppendLine("            {");
        fields.AppendLine("                return global::LuaDirect.Fail(state, e.Message);");
        fields.AppendLine("            }");
        fields.AppendLine("        }");
        fields.AppendLine();
    }

    // the name Type.FullName gives the class's definition: "Space.Outer+Inner`1"
    static string RuntimeName(INamedTypeSymbol type)
    {
        var d = type.OriginalDefinition;
        var name = d.MetadataName;
        for (var outer = d.ContainingType; outer != null; outer = outer.ContainingType) name = outer.MetadataName + "+" + name;
        return d.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." + name : name;
    }

    static bool SameSignature(IMethodSymbol a, IMethodSymbol b)
        => a.Parameters.Length == b.Parameters.Length && a.Parameters.Zip(b.Parameters, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type)).All(x => x);

    static IEnumerable<string> AllNames(INamedTypeSymbol type)
    {
        var names = new SortedSet<string>(System.StringComparer.Ordinal);
        for (var t = type; t != null && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, type.ContainingAssembly); t = t.BaseType)
            foreach (var m in t.GetMembers())
                // a delegate's runtime members read from metadata are not marked implicit as the source's are
                if (m.DeclaredAccessibility == Accessibility.Public && !m.IsImplicitlyDeclared
                    && !(t.TypeKind == TypeKind.Delegate && m.Name is "BeginInvoke" or "EndInvoke")
                    && (m is IMethodSymbol { MethodKind: MethodKind.Ordinary } || m is IPropertySymbol { IsIndexer: false } || m is IFieldSymbol))
                    names.Add(m.Name);
        names.ExceptWith(new[] { "GetType", "Equals", "GetHashCode", "ToString", "ReferenceEquals", "MemberwiseClone", "Finalize", "Deconstruct" });
        return names;
    }

    // ---- emitting ----

    static string Emit(List<Entry> entries, string className)
    {
        // Thousands of wrappers in one class compile on one thread and make giant registration methods;
        // classes of a few hundred each compile side by side.
        var chunks = new List<(StringBuilder Fields, StringBuilder Listed)>();
        StringBuilder fields = null!, listed = null!;
        // each class's registrations, by the name the runtime gives its definition, so that a state registers
        // the wrappers of the classes its scripts reach, when they first reach them
        var classes = new Dictionary<string, StringBuilder>();
        var classOrder = new List<string>();
        int n = 0, chunkStart = -ChunkSize;
        foreach (var e in entries)
        {
            var key = RuntimeName(e.Type);
            if (!classes.TryGetValue(key, out var registers))
            {
                classes.Add(key, registers = new StringBuilder());
                classOrder.Add(key);
            }
            var names = e.Members ?? AllNames(e.Type).Except(e.Except);
            foreach (var name in names.Distinct())
            {
                if (n - chunkStart >= ChunkSize)
                {
                    chunks.Add((fields = new StringBuilder(), listed = new StringBuilder()));
                    chunkStart = n;
                }
                var chunk = "Chunk" + (chunks.Count - 1);
                if (Variable(e.Type, name, e.Members == null) is { } variable)
                {
                    EmitVariable(fields, registers, chunk, listed, e.Type, variable, ref n);
                    continue;
                }
                var methods = Methods(e.Type, name, e.Members == null);
                // a value type's own methods are called reflectively, as its members are read
                if (e.Type.IsValueType && methods.Any(m => !m.IsStatic)) continue;
                if (methods.Count == 0 || !methods.All(Carried)) continue;
                // argument counts as the stack holds them (the object first for instance methods)
                var byCount = new Dictionary<int, IMethodSymbol>();
                bool clash = false;
                foreach (var m in methods)
                {
                    int self = m.IsStatic ? 0 : 1;
                    int required = m.Parameters.Count(p => !p.HasExplicitDefaultValue);
                    for (int c = required; c <= m.Parameters.Length; c++)
                    {
                        if (byCount.ContainsKey(c + self)) clash = true;
                        byCount[c + self] = m;
                    }
                }
                if (clash) continue;
                var typeName = e.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                var label = e.Type.Name + "." + name;
                var field = "s_" + n++;
                var cases = new StringBuilder();
                cases.AppendLine("switch (l.GetTop())");
                cases.AppendLine("            {");
                foreach (var pair in byCount.OrderBy(p => p.Key))
                    EmitCase(cases, pair.Key, pair.Value, typeName, label);
                cases.AppendLine("            }");
                cases.Append($"            return global::LuaDirect.Fail(state, \"{label} takes no such number of arguments\");");
                Wrapper(fields, field, cases.ToString());
                registers.AppendLine($"        global::LuaDirect.Register(typeof({typeName}), \"{name}\", {chunk}.{field});");
                listed.AppendLine($"            to.Add((typeof({typeName}), \"{name}\", {field}));");
            }
        }
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> direct stack wrappers of the scripts' registration list");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0618");
        sb.AppendLine("internal static class " + className);
        sb.AppendLine("{");
        sb.AppendLine($"    public const int Count = {n};");
        sb.AppendLine();
        for (int i = 0; i < chunks.Count; i++)
        {
            sb.AppendLine($"    static class Chunk{i}");
            sb.AppendLine("    {");
            sb.Append(chunks[i].Fields);
            sb.AppendLine("        internal static void List(global::System.Collections.Generic.List<(global::System.Type, string, global::KeraLua.LuaFunction)> to)");
            sb.AppendLine("        {");
            sb.Append(chunks[i].Listed);
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine();
        }
        for (int i = 0; i < classOrder.Count; i++)
        {
            sb.AppendLine($"    static void Class{i}()");
            sb.AppendLine("    {");
            sb.Append(classes[classOrder[i]]);
            sb.AppendLine("    }");
            sb.AppendLine();
        }
        sb.AppendLine("    /// <summary>Registers the wrappers of one class, named as <c>Type.FullName</c> names its definition; false when it has none.</summary>");
        sb.AppendLine("    public static bool Register(string type)");
        sb.AppendLine("    {");
        sb.AppendLine("        switch (type)");
        sb.AppendLine("        {");
        for (int i = 0; i < classOrder.Count; i++)
            if (classes[classOrder[i]].Length > 0) sb.AppendLine($"            case \"{classOrder[i]}\": Class{i}(); return true;");
        sb.AppendLine("            default: return false;");
        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>Registers every wrapper.</summary>");
        sb.AppendLine("    public static void Register()");
        sb.AppendLine("    {");
        for (int i = 0; i < classOrder.Count; i++) sb.AppendLine($"        Class{i}();");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>Every wrapper with the class and member it stands for.</summary>");
        sb.AppendLine("    public static (global::System.Type Type, string Name, global::KeraLua.LuaFunction Function)[] Entries()");
        sb.AppendLine("    {");
        sb.AppendLine($"        var to = new global::System.Collections.Generic.List<(global::System.Type, string, global::KeraLua.LuaFunction)>({n});");
        for (int i = 0; i < chunks.Count; i++) sb.AppendLine($"        Chunk{i}.List(to);");
        sb.AppendLine("        return to.ToArray();");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    static void EmitCase(StringBuilder sb, int count, IMethodSymbol m, string typeName, string label)
    {
        int self = m.IsStatic ? 0 : 1;
        int given = count - self;
        sb.AppendLine($"                case {count}:");
        sb.AppendLine("                {");
        var call = new StringBuilder();
        if (m.IsStatic) call.Append(typeName);
        else
        {
            sb.AppendLine($"                    var self = global::LuaArgs.Self<{typeName}>(l, \"{label}\");");
            call.Append("self");
        }
        call.Append('.').Append(m.Name).Append('(');
        for (int i = 0; i < given; i++)
        {
            var p = m.Parameters[i];
            sb.AppendLine($"                    var a{i} = {(KindOf(p.Type) == Kind.Callback ? Callback(p.Type, i + 1 + self, m, typeName, label) : Read(p.Type, i + 1 + self, label))};");
            if (i > 0) call.Append(", ");
            call.Append('a').Append(i);
        }
        call.Append(')');
        if (m.ReturnsVoid)
        {
            sb.AppendLine($"                    {call};");
            sb.AppendLine("                    return 0;");
        }
        else
        {
            sb.AppendLine($"                    var r = {call};");
            sb.AppendLine($"                    {Push(m.ReturnType)};");
            sb.AppendLine("                    return 1;");
        }
        sb.AppendLine("                }");
    }

    // A Lua function for a delegate, held under the object the method belongs to (its class for a class method):
    // a method that takes a handler off ("Remove...", "Del...") gets back the callback made for the same function
    // and releases it; any other makes one, or reuses the one made before for that function.
    static string Callback(ITypeSymbol t, int index, IMethodSymbol m, string typeName, string label)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var owner = m.IsStatic ? $"typeof({typeName})" : "self";
        if (m.Name.StartsWith("Remove", System.StringComparison.Ordinal) || m.Name.StartsWith("Del", System.StringComparison.Ordinal))
            return $"global::LuaDelegates.Take<{name}>(l, {index}, {owner})";
        var ps = ((INamedTypeSymbol)t).DelegateInvokeMethod!.Parameters;
        var args = string.Join(", ", ps.Select((_, i) => "p" + i));
        return $"global::LuaDelegates.Make<{name}>(l, {index}, {owner}, \"{label}\", static cb => ({args}) => cb.Call({args}))";
    }

    static string Read(ITypeSymbol t, int index, string label)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return KindOf(t) switch
        {
            Kind.Integer => $"unchecked(({name})global::LuaArgs.Integer(l, {index}, \"{label}\"))",
            Kind.Number => $"({name})global::LuaArgs.Number(l, {index}, \"{label}\")",
            Kind.Bool => $"l.ToBoolean({index})",
            Kind.Text => $"global::LuaArgs.Text(l, {index})",
            Kind.Bytes => $"global::LuaDirect.ToBytes(l, {index})",
            Kind.Buffer => $"global::LuaArgs.Buffer(l, {index})",
            Kind.Enum => $"global::LuaArgs.Enum<{name}>(l, {index}, \"{label}\")",
            Kind.Any => $"global::LuaDirect.ToValue(l, {index})",
            Kind.Value => $"global::LuaArgs.Value<{name}>(l, {index}, \"{label}\")",
            _ => $"global::LuaArgs.Object<{name}>(l, {index}, \"{label}\")",
        };
    }

    static string Push(ITypeSymbol t) => KindOf(t) switch
    {
        Kind.Integer => "l.PushInteger(unchecked((long)r))",
        Kind.Number => "l.PushNumber(r)",
        Kind.Bool => "l.PushBoolean(r)",
        Kind.Text => "global::LuaStrings.Push(l, r)",
        _ => "global::LuaArgs.Push(l, r)",
    };
}
