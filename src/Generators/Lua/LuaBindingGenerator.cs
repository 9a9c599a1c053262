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
/// by name and no argument array. Overloads of one argument count are told apart by their arguments' types when
/// called; the members of open generic classes and of value types, and delegates of up to five arguments, are
/// wrapped too. A member of a kind the stack cannot carry plainly (by-reference or generic-method arguments, arrays
/// other than bytes, parameter arrays, the interpreter's own functions and tables) keeps the reflective path.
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
        // an open generic class (its definition, with its type parameters): its wrappers are made per type
        // arguments at run time, from a generic class of them
        public bool Open;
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
                foreach (var item in Elements(init))
                    if (Read(item, model) is { } e) entries.Add(e);
            }
        // the hint name first, on a line of its own
        var name = decl.Identifier.Text + "Wrappers";
        return name + "\n" + Emit(entries, name);
    }

    // the elements of an array's initializer: { ... }, new T[] { ... }, new[] { ... } or [ ... ]
    static IEnumerable<ExpressionSyntax> Elements(ExpressionSyntax init) => init switch
    {
        InitializerExpressionSyntax i => i.Expressions,
        ArrayCreationExpressionSyntax a when a.Initializer != null => a.Initializer.Expressions,
        ImplicitArrayCreationExpressionSyntax a => a.Initializer.Expressions,
        CollectionExpressionSyntax c => c.Elements.OfType<ExpressionElementSyntax>().Select(e => e.Expression),
        _ => Enumerable.Empty<ExpressionSyntax>(),
    };

    static Entry? Read(ExpressionSyntax item, SemanticModel model)
    {
        ArgumentListSyntax? args = item switch
        {
            BaseObjectCreationExpressionSyntax o => o.ArgumentList,
            InvocationExpressionSyntax i => i.ArgumentList,
            _ => null,
        };
        if (args == null || args.Arguments.Count == 0 || args.Arguments[0].Expression is not TypeOfExpressionSyntax t) return null;
        if (model.GetTypeInfo(t.Type).Type is not INamedTypeSymbol type) return null;
        bool open = IsOpen(type);
        if (open) type = type.OriginalDefinition;
        bool all = item is InvocationExpressionSyntax;
        var names = new List<string>();
        foreach (var a in args.Arguments.Skip(1))
        {
            if (model.GetConstantValue(a.Expression).Value is string name) names.Add(name);
            // a list of names kept in a field of its own, shared by several classes
            else if (model.GetSymbolInfo(a.Expression).Symbol is IFieldSymbol { IsStatic: true } field)
                foreach (var r in field.DeclaringSyntaxReferences)
                    if (r.GetSyntax() is VariableDeclaratorSyntax { Initializer.Value: { } init } && r.SyntaxTree == model.SyntaxTree)
                        names.AddRange(Elements(init).Select(e => model.GetConstantValue(e).Value as string).Where(n => n != null).Select(n => n!));
        }
        // LuaBind.All(typeof(T)) and LuaBind.AllExcept(typeof(T), "but", "these")
        return all ? new Entry { Type = type, Except = names, Open = open } : new Entry { Type = type, Members = names, Open = open };
    }

    static bool IsOpen(INamedTypeSymbol t)
        => t.IsUnboundGenericType || t.TypeArguments.Any(a => a is ITypeParameterSymbol || a.TypeKind == TypeKind.Error) || t.ContainingType is { } outer && IsOpen(outer);

    // the type parameters of a class and of the classes it is nested in, outermost first
    static List<ITypeParameterSymbol> TypeParameters(INamedTypeSymbol t)
    {
        var all = new List<ITypeParameterSymbol>();
        for (var c = t; c != null; c = c.ContainingType) all.InsertRange(0, c.TypeParameters);
        return all;
    }

    // typeof of the open definition: "global::A.B<>.C", "global::D<,>"
    static string OpenTypeOf(INamedTypeSymbol t)
    {
        var outer = t.ContainingType is { } o ? OpenTypeOf(o) + "." : "global::" + (t.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." : "");
        return outer + t.Name + (t.TypeParameters.Length > 0 ? "<" + new string(',', t.TypeParameters.Length - 1) + ">" : "");
    }

    static string Constraints(ITypeParameterSymbol p)
    {
        var c = new List<string>();
        if (p.HasReferenceTypeConstraint) c.Add("class");
        if (p.HasUnmanagedTypeConstraint) c.Add("unmanaged");
        else if (p.HasValueTypeConstraint) c.Add("struct");
        if (p.HasNotNullConstraint) c.Add("notnull");
        c.AddRange(p.ConstraintTypes.Select(x => x.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)));
        if (p.HasConstructorConstraint && !p.HasValueTypeConstraint) c.Add("new()");
        return c.Count == 0 ? "" : $" where {p.Name} : {string.Join(", ", c)}";
    }

    // ---- what a stack slot can carry ----

    enum Kind { None, Integer, Number, Bool, Text, Bytes, Buffer, Enum, Object, Value, Any, Callback, Generic }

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
        // a class's type parameter (only an open class's wrappers meet one), converted at run time
        if (t is ITypeParameterSymbol { TypeParameterKind: TypeParameterKind.Type }) return Kind.Generic;
        if (t is IArrayTypeSymbol || t is IPointerTypeSymbol || t is ITypeParameterSymbol || t is IFunctionPointerTypeSymbol) return Kind.None;
        if (t.TypeKind == TypeKind.Enum) return Kind.Enum;
        // a delegate of up to five arguments, returning nothing or one value the stack carries: a Lua function
        // made a callback
        if (t.TypeKind == TypeKind.Delegate)
            return t is INamedTypeSymbol { DelegateInvokeMethod: { } invoke } && invoke.Parameters.Length <= 5
                && invoke.Parameters.All(p => p.RefKind == RefKind.None && p.Type is not (IPointerTypeSymbol or IFunctionPointerTypeSymbol) && !(p.Type is INamedTypeSymbol { IsRefLikeType: true }))
                && (invoke.ReturnsVoid || !invoke.ReturnsByRef && !invoke.ReturnsByRefReadonly && KindOf(invoke.ReturnType) is not (Kind.None or Kind.Callback or Kind.Bytes or Kind.Buffer))
                ? Kind.Callback : Kind.None;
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

    // where an open class's wrappers go: their bodies in a generic class of its type parameters, made per type
    // arguments when first called; the registered wrapper finds the one for its object's type
    sealed class Open
    {
        public readonly StringBuilder Bodies = new();
        public string Class = "", Definition = "";
    }

    static void EmitVariable(StringBuilder fields, StringBuilder registers, string chunk, StringBuilder listed, INamedTypeSymbol owner, ISymbol v, ref int n, Open? open)
    {
        var (type, readable, writable) = v switch
        {
            IPropertySymbol p => (p.Type, p.GetMethod?.DeclaredAccessibility == Accessibility.Public, p.SetMethod?.DeclaredAccessibility == Accessibility.Public && !p.SetMethod.IsInitOnly),
            IFieldSymbol f => (f.Type, true, !f.IsReadOnly && !f.IsConst),
            _ => (null!, false, false),
        };
        // an enumeration's own value field is no member a script names
        if (type == null || KindOf(type) is Kind.None || !v.IsStatic && owner.TypeKind == TypeKind.Enum) return;
        // scripts do not name an open class, so only its objects' members are reached
        if (open != null && v.IsStatic) return;
        var typeName = owner.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var registered = open?.Definition ?? $"typeof({typeName})";
        var label = owner.Name + "." + v.Name;
        var target = v.IsStatic ? typeName : "self";
        var self = v.IsStatic ? "" : SelfOf(owner, typeName, label) + " ";
        if (readable)
        {
            var field = "s_" + n++;
            Wrapper(fields, field, $"{self}var r = {target}.{v.Name}; {Push(type)}; return global::LuaDirect.Done(l, 1);", open, label);
            registers.AppendLine($"        global::LuaDirect.Register({registered}, \"{v.Name}\", new global::KeraLua.LuaFunction({chunk}.{field}), global::LuaDirect.Access.Get, {Native(chunk, field)});");
            listed.AppendLine($"            to.Add(({registered}, \"{v.Name}\", new global::KeraLua.LuaFunction({field})));");
        }
        if (writable)
        {
            var field = "s_" + n++;
            var value = KindOf(type) == Kind.Callback ? Callback(type, 2, v.IsStatic ? $"typeof({typeName})" : "self", false, label, replace: true) : Read(type, 2, label);
            Wrapper(fields, field, $"{self}{target}.{v.Name} = {value}; return global::LuaDirect.Done(l, 0);", open, label);
            registers.AppendLine($"        global::LuaDirect.Register({registered}, \"{v.Name}\", new global::KeraLua.LuaFunction({chunk}.{field}), global::LuaDirect.Access.Set, {Native(chunk, field)});");
        }
    }

    // The object a member is called on: a class's object, or for a value type a reference into the boxed value the
    // script holds, so that a write or a changing method changes that value as the reflective path does.
    static string SelfOf(INamedTypeSymbol owner, string typeName, string label)
        => owner.IsValueType
            ? $"ref var self = ref global::LuaArgs.SelfValue<{typeName}>(l, \"{label}\");"
            : $"var self = global::LuaArgs.Self<{typeName}>(l, \"{label}\");";

    // the wrapper's native entry, which the C gate calls without a delegate between
    static string Native(string chunk, string field) => $"(nint)(delegate* unmanaged[Cdecl]<nint, int>)&{chunk}.u{field.Substring(1)}";

    static void Wrapper(StringBuilder fields, string field, string body, Open? open = null, string label = "")
    {
        fields.AppendLine("        [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]");
        fields.AppendLine($"        internal static int u{field.Substring(1)}(nint state) => {field}(state);");
        fields.AppendLine();
        if (open != null)
        {
            fields.AppendLine($"        internal static int {field}(nint state) => global::LuaGeneric.Call(state, {open.Definition}, typeof({open.Class}), \"{field}\", \"{label}\");");
            fields.AppendLine();
            fields = open.Bodies;
        }
        // the native entry takes the guard in (the delegate, for the callers that want one, calls it); the body is
        // a method of its own, as the JIT calls native code through a stub from inside a try block
        var inner = "b" + field.Substring(1);
        fields.AppendLine("        [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]");
        fields.AppendLine($"        internal static int {field}(nint state)");
        fields.AppendLine("        {");
        fields.AppendLine("            try");
        fields.AppendLine("            {");
        fields.AppendLine($"                return {inner}(state);");
        fields.AppendLine("            }");
        fields.AppendLine("            catch (global::System.Exception e)");
        fields.AppendLine("            {");
        fields.AppendLine("                return global::LuaDirect.Fail(state, e.Message);");
        fields.AppendLine("            }");
        fields.AppendLine("        }");
        fields.AppendLine();
        fields.AppendLine("        [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
        fields.AppendLine($"        static int {inner}(nint state)");
        fields.AppendLine("        {");
        fields.AppendLine("            var l = global::LuaDirect.Of(state);");
        fields.AppendLine("            " + body);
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
        var opens = new StringBuilder();
        StringBuilder fields = null!, listed = null!;
        // each class's registrations, by the name the runtime gives its definition, so that a state registers
        // the wrappers of the classes its scripts reach, when they first reach them; each makes its delegates itself
        // (a method group would be cached in a compiler-made class of one static field per wrapper, tens of
        // thousands, all laid out when the first class registers)
        var classes = new Dictionary<string, StringBuilder>();
        var classOrder = new List<string>();
        int n = 0, chunkStart = -ChunkSize, openCount = 0;
        foreach (var e in entries)
        {
            var key = RuntimeName(e.Type);
            if (!classes.TryGetValue(key, out var registers))
            {
                classes.Add(key, registers = new StringBuilder());
                classOrder.Add(key);
            }
            Open? open = null;
            if (e.Open)
            {
                var ps = TypeParameters(e.Type);
                int k = openCount++;
                open = new Open { Class = $"Open{k}<{new string(',', ps.Count - 1)}>", Definition = $"typeof({OpenTypeOf(e.Type)})" };
                opens.AppendLine($"    internal static class Open{k}<{string.Join(", ", ps.Select(p => p.Name))}>{string.Concat(ps.Select(Constraints))}");
                opens.AppendLine("    {");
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
                    EmitVariable(fields, registers, chunk, listed, e.Type, variable, ref n, open);
                    continue;
                }
                var methods = Methods(e.Type, name, e.Members == null);
                if (open != null && methods.Any(m => m.IsStatic)) continue;
                if (e.Type.TypeKind == TypeKind.Enum && methods.Any(m => !m.IsStatic)) continue;
                if (methods.Count == 0 || !methods.All(Carried)) continue;
                // argument counts as the stack holds them (the object first for instance methods); overloads of one
                // count are told apart by their arguments' types when called
                bool logging = LoggingCallbacks(methods, e.Type, e.Open);
                var byCount = new Dictionary<int, List<IMethodSymbol>>();
                foreach (var m in methods)
                {
                    int self = m.IsStatic ? 0 : 1;
                    int required = m.Parameters.Count(p => !p.HasExplicitDefaultValue);
                    for (int c = required; c <= m.Parameters.Length; c++)
                    {
                        if (!byCount.TryGetValue(c + self, out var list)) byCount[c + self] = list = new List<IMethodSymbol>();
                        list.Add(m);
                    }
                }
                var typeName = e.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                var label = e.Type.Name + "." + name;
                var field = "s_" + n++;
                var cases = new StringBuilder();
                cases.AppendLine("switch (global::LuaFast.GetTop(l))");
                cases.AppendLine("            {");
                foreach (var pair in byCount.OrderBy(p => p.Key))
                {
                    if (pair.Value.Count == 1) EmitCase(cases, pair.Key, pair.Value[0], typeName, label, e.Type, !logging);
                    else EmitOverloads(cases, pair.Key, pair.Value, typeName, label, e.Type);
                }
                cases.AppendLine("            }");
                cases.Append($"            return global::LuaDirect.Fail(state, \"{label} takes no such number of arguments\");");
                Wrapper(fields, field, cases.ToString(), open, label);
                var registered = open?.Definition ?? $"typeof({typeName})";
                registers.AppendLine($"        global::LuaDirect.Register({registered}, \"{name}\", new global::KeraLua.LuaFunction({chunk}.{field}), global::LuaDirect.Access.Method, {Native(chunk, field)});");
                listed.AppendLine($"            to.Add(({registered}, \"{name}\", new global::KeraLua.LuaFunction({field})));");
            }
            if (open != null)
            {
                opens.Append(open.Bodies);
                opens.AppendLine("    }");
                opens.AppendLine();
            }
        }
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> direct stack wrappers of the scripts' registration list");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0618");
        sb.AppendLine("internal static unsafe class " + className);
        sb.AppendLine("{");
        sb.AppendLine($"    public const int Count = {n};");
        sb.AppendLine();
        for (int i = 0; i < chunks.Count; i++)
        {
            sb.AppendLine($"    static unsafe class Chunk{i}");
            sb.AppendLine("    {");
            sb.Append(chunks[i].Fields);
            sb.AppendLine("        internal static void List(global::System.Collections.Generic.List<(global::System.Type, string, global::KeraLua.LuaFunction)> to)");
            sb.AppendLine("        {");
            sb.Append(chunks[i].Listed);
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine();
        }
        sb.Append(opens);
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

    // Overloads of one argument count: each argument's fit is scored (no fit, a loose one such as a whole number
    // for a float or nil for an object, an exact one), and the overload with every argument fitting and the most
    // exact fits is called, the first declared on a tie.
    static void EmitOverloads(StringBuilder sb, int count, List<IMethodSymbol> candidates, string typeName, string label, INamedTypeSymbol owner)
    {
        sb.AppendLine($"                case {count}:");
        sb.AppendLine("                {");
        sb.AppendLine("                    int pick = -1, best = -1, s;");
        for (int k = 0; k < candidates.Count; k++)
        {
            var m = candidates[k];
            int self = m.IsStatic ? 0 : 1;
            var score = m.IsStatic ? "0" : $"global::LuaArgs.FitObject<{typeName}>(l, 1)";
            if (owner.IsValueType && !m.IsStatic) score = $"global::LuaArgs.FitValue<{typeName}>(l, 1)";
            for (int i = 0; i < count - self; i++)
                score = $"global::LuaArgs.Add({score}, {Fit(m.Parameters[i].Type, i + 1 + self)})";
            sb.AppendLine($"                    if ((s = {score}) > best) {{ best = s; pick = {k}; }}");
        }
        sb.AppendLine("                    switch (pick)");
        sb.AppendLine("                    {");
        for (int k = 0; k < candidates.Count; k++)
        {
            var inner = new StringBuilder();
            EmitCase(inner, count, candidates[k], typeName, label, owner, true, k);
            sb.Append(inner.ToString().Replace("\n                ", "\n                        ").Insert(0, "        "));
        }
        sb.AppendLine("                    }");
        sb.AppendLine($"                    return global::LuaDirect.Fail(state, \"no overload of {label} takes these arguments\");");
        sb.AppendLine("                }");
    }

    static string Fit(ITypeSymbol t, int index)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return KindOf(t) switch
        {
            Kind.Integer => $"global::LuaArgs.FitInteger(l, {index})",
            Kind.Number => $"global::LuaArgs.FitNumber(l, {index})",
            Kind.Bool => $"global::LuaArgs.FitType(l, {index}, global::LuaFast.Boolean)",
            Kind.Text => $"global::LuaArgs.FitText(l, {index})",
            Kind.Bytes or Kind.Buffer => $"global::LuaArgs.FitText(l, {index})",
            Kind.Enum => $"global::LuaArgs.FitEnum<{name}>(l, {index})",
            Kind.Any => "0",
            Kind.Value => $"global::LuaArgs.FitValue<{name}>(l, {index})",
            Kind.Callback => $"global::LuaArgs.FitType(l, {index}, global::LuaFast.Function)",
            Kind.Generic => $"global::LuaArgs.FitGeneric<{name}>(l, {index})",
            _ => $"global::LuaArgs.FitObject<{name}>(l, {index})",
        };
    }

    static void EmitCase(StringBuilder sb, int count, IMethodSymbol m, string typeName, string label, INamedTypeSymbol owner, bool throws, int caseLabel = -1)
    {
        int self = m.IsStatic ? 0 : 1;
        // the arguments given (the defaults fill the rest)
        int given = count - self;
        sb.AppendLine($"                case {(caseLabel < 0 ? count : caseLabel)}:");
        sb.AppendLine("                {");
        var call = new StringBuilder();
        if (m.IsStatic) call.Append(typeName);
        else
        {
            sb.AppendLine("                    " + SelfOf(owner, typeName, label));
            call.Append("self");
        }
        call.Append('.').Append(m.Name).Append('(');
        for (int i = 0; i < given; i++)
        {
            var p = m.Parameters[i];
            sb.AppendLine($"                    var a{i} = {(KindOf(p.Type) == Kind.Callback ? Callback(p.Type, i + 1 + self, m, typeName, label, throws) : Read(p.Type, i + 1 + self, label))};");
            if (i > 0) call.Append(", ");
            call.Append('a').Append(i);
        }
        call.Append(')');
        if (m.ReturnsVoid)
        {
            sb.AppendLine($"                    {call};");
            sb.AppendLine("                    return global::LuaDirect.Done(l, 0);");
        }
        else
        {
            sb.AppendLine($"                    var r = {call};");
            sb.AppendLine($"                    {Push(m.ReturnType)};");
            sb.AppendLine("                    return global::LuaDirect.Done(l, 1);");
        }
        sb.AppendLine("                }");
    }

    // A Lua function for a delegate, held under the object the method belongs to (its class for a class method):
    // a method that takes a handler off ("Remove...", "Del...") gets back the callback made for the same function
    // and releases it; any other makes one, or reuses the one made before for that function.
    static string Callback(ITypeSymbol t, int index, IMethodSymbol m, string typeName, string label, bool throws)
        => Callback(t, index, m.IsStatic ? $"typeof({typeName})" : "self",
            m.Name.StartsWith("Remove", System.StringComparison.Ordinal) || m.Name.StartsWith("Del", System.StringComparison.Ordinal), label, throws: throws);

    // A void, non-generic delegate of a method whose overloads the argument count tells apart, on a class that is
    // neither generic nor a value type: the kind of callback these wrappers always made, which logs its script
    // errors. Every other callback raises them to its compiled caller, as the reflective binding's did.
    static bool LoggingCallbacks(List<IMethodSymbol> methods, INamedTypeSymbol owner, bool open)
    {
        if (open || owner.IsValueType) return false;
        var counts = new HashSet<int>();
        foreach (var m in methods)
        {
            int self = m.IsStatic ? 0 : 1, required = m.Parameters.Count(p => !p.HasExplicitDefaultValue);
            for (int c = required; c <= m.Parameters.Length; c++)
                if (!counts.Add(c + self)) return false;
            if (m.Parameters.Any(p => p.Type.TypeKind == TypeKind.Delegate && p.Type is INamedTypeSymbol { IsGenericType: true } or INamedTypeSymbol { DelegateInvokeMethod.ReturnsVoid: false })) return false;
        }
        return true;
    }

    // a delegate with a result calls the function for its first result, converted as an argument would be
    // (a value stored in a member replaces the callback the member held before, which is released)
    static string Callback(ITypeSymbol t, int index, string owner, bool takeOff, string label, bool replace = false, bool throws = true)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (takeOff) return $"global::LuaDelegates.Take<{name}>(l, {index}, {owner})";
        var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod!;
        var args = string.Join(", ", invoke.Parameters.Select((_, i) => "p" + i));
        var make = replace ? "Replace" : "Make";
        var raise = replace ? "" : throws ? ", true" : "";
        if (invoke.ReturnsVoid)
            return $"global::LuaDelegates.{make}<{name}>(l, {index}, {owner}, \"{label}\", static cb => ({args}) => cb.Call({args}){raise})";
        var types = string.Join(", ", invoke.Parameters.Select(p => p.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat))
            .Concat(new[] { invoke.ReturnType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) }));
        return $"global::LuaDelegates.{make}<{name}>(l, {index}, {owner}, \"{label}\", static cb => ({args}) => cb.Return<{types}>({args}){raise})";
    }

    static string Read(ITypeSymbol t, int index, string label)
    {
        var name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return KindOf(t) switch
        {
            Kind.Integer => $"unchecked(({name})global::LuaArgs.Integer(l, {index}, \"{label}\"))",
            Kind.Number => $"({name})global::LuaArgs.Number(l, {index}, \"{label}\")",
            Kind.Bool => $"global::LuaFast.ToBoolean(l, {index})",
            Kind.Text => $"global::LuaArgs.Text(l, {index})",
            Kind.Bytes => $"global::LuaDirect.ToBytes(l, {index})",
            Kind.Buffer => $"global::LuaArgs.Buffer(l, {index})",
            Kind.Enum => $"global::LuaArgs.Enum<{name}>(l, {index}, \"{label}\")",
            Kind.Any => $"global::LuaDirect.ToValue(l, {index})",
            Kind.Value => $"global::LuaArgs.Value<{name}>(l, {index}, \"{label}\")",
            Kind.Generic => $"global::LuaArgs.Generic<{name}>(l, {index}, \"{label}\")",
            _ => $"global::LuaArgs.Object<{name}>(l, {index}, \"{label}\")",
        };
    }

    static string Push(ITypeSymbol t) => KindOf(t) switch
    {
        Kind.Integer => "global::LuaFast.PushInteger(l, unchecked((long)r))",
        Kind.Number => "global::LuaFast.PushNumber(l, r)",
        Kind.Bool => "global::LuaFast.PushBoolean(l, r)",
        Kind.Text => "global::LuaStrings.Push(l, r)",
        Kind.Generic => "global::LuaDelegates.Push(l, r)",
        Kind.Value => "global::LuaDirect.PushValue(l, r)",
        _ => "global::LuaArgs.Push(l, r)",
    };
}
