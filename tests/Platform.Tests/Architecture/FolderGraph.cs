/*
 * Builds a directed graph of which namespace folders of one assembly use which others, and reports
 * the cycles in it. Read fills the graph in two passes: Scan walks the metadata and method bodies,
 * then ReadUsings adds what the using directives name. Both write through Add into _uses, and the
 * order matters because ReadUsings shortens a using's target to a folder already known from the
 * scan. Scan is also its own signature decoder: decoding calls it back for the types in a
 * signature, so uses are recorded as a side effect and the decoded values are thrown away. Cycles
 * then groups the folders that reach each other and words a report for each group.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace HazardSprint.Platform.Tests.Architecture;

/// <summary>
/// Which folder of a compiled assembly uses which, read from its metadata: every type a type names in its base
/// type, interfaces, attributes, fields, method signatures, generic constraints, locals, caught exceptions and the
/// instructions of its method bodies (calls, field reads, casts, typeof). A folder is a namespace under the given
/// root ("Core", "Services.Logs"); compiler-made types (lambdas, iterators) count for the type that holds them.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>
    /// From folder to used folder to one example. Add makes a used folder a key as well, so walks
    /// over the graph can index _uses with any target they meet.
    /// </summary>
    private readonly Dictionary<string, SortedDictionary<string, string>> _uses = [];

    /// <summary>For each folder, the folders it uses, each with one example ("Behaviour → Collider").</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Uses => _uses;

    public IEnumerable<string> Folders => _uses.Keys.Order(StringComparer.Ordinal);

    /// <summary>
    /// The uses in the compiled assembly, and, when a source folder is given, the using directives of its files:
    /// a constant, an enum value or a nameof leaves no trace in compiled code, but its folder is still named.
    /// </summary>
    public static FolderGraph Read(string assemblyPath, string rootNamespace, string? sourceFolder = null)
    {
        var graph = new FolderGraph();
        // The closing dot keeps a root "A.B" from matching "A.Bc", and leaves types directly in
        // the root namespace without a folder.
        var rootPrefix = rootNamespace + ".";
        // The metadata reader looks into memory held by the PEReader, so the whole scan has to
        // finish before these are disposed.
        using (var stream = File.OpenRead(assemblyPath))
        using (var pe = new PEReader(stream))
            new Scan(pe, pe.GetMetadataReader(), rootPrefix, graph).All();
        if (sourceFolder != null) graph.ReadUsings(sourceFolder, rootPrefix);
        return graph;
    }

    private void ReadUsings(string sourceFolder, string rootPrefix)
    {
        var separator = Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{separator}obj{separator}") && !f.Contains($"{separator}bin{separator}")))
        {
            // A using above every namespace line counts for each namespace of the file, one inside a namespace
            // block for that namespace.
            var namespaces = new List<string>();
            // Within is null for a using met before any namespace line; the usings are kept until
            // the file ends, when all its namespaces are known.
            var usings = new List<(string? Within, string Target)>();
            foreach (var line in File.ReadLines(file).Select(l => l.Trim()))
            {
                // Trimming the end serves both "namespace A.B;" and "namespace A.B {".
                if (line.StartsWith("namespace ", StringComparison.Ordinal))
                    namespaces.Add(line["namespace ".Length..].TrimEnd(';', '{', ' '));
                else if (line.StartsWith("using ", StringComparison.Ordinal) && line.EndsWith(';') && !line.Contains('('))
                {
                    var target = line["using ".Length..^1].Trim();
                    // The static keyword goes first, then any alias: "using X = A.B;" leaves
                    // "A.B". Other statements that get this far are dropped later unless their
                    // text starts with the root prefix.
                    if (target.StartsWith("static ", StringComparison.Ordinal)) target = target["static ".Length..].Trim();
                    if (target.IndexOf('=') is var equals and >= 0) target = target[(equals + 1)..].Trim();
                    usings.Add((namespaces.LastOrDefault(), target));
                }
            }
            foreach (var (within, target) in usings)
                foreach (var from in within != null ? [within] : namespaces)
                    if (FolderIn(from, rootPrefix) is { } fromFolder && FolderIn(target, rootPrefix) is { } toFolder)
                        Add(fromFolder, LongestFolder(toFolder), $"{Path.GetFileName(file)}: using {target}");
        }
    }

    /// <summary>The known folder a using names: "Services.Logs" for a using static of a type in it.</summary>
    private string LongestFolder(string named)
    {
        // Cuts one segment at a time from the right, so the longest known folder wins:
        // "Services.Logs.Writer" becomes "Services.Logs" before "Services" is tried. With no match
        // the full name is returned and Add makes it a folder.
        for (var name = named; name.Length > 0; name = name.Contains('.') ? name[..name.LastIndexOf('.')] : "")
            if (_uses.ContainsKey(name)) return name;
        return named;
    }

    /// <summary>
    /// With root "A.B", the namespace "A.B.C.D" gives "C.D"; the root itself and anything outside
    /// it give null.
    /// </summary>
    private static string? FolderIn(string ns, string rootPrefix) =>
        ns.StartsWith(rootPrefix, StringComparison.Ordinal) ? ns[rootPrefix.Length..] : null;

    /// <summary>
    /// Answers for direct uses only, not chains; an unknown folder gives false.
    /// </summary>
    public bool UsesFolder(string from, string to) => _uses.TryGetValue(from, out var targets) && targets.ContainsKey(to);

    /// <summary>
    /// Every group of folders that use each other round (strongly connected), each described by one cycle through
    /// all its folders where one exists and by the uses inside the group with an example each. Empty when the
    /// folders form a stack.
    /// </summary>
    public IReadOnlyList<string> Cycles()
    {
        var found = new List<string>();
        // A group of one is no cycle, since Add stores no use of a folder by itself.
        foreach (var group in StronglyConnected().Where(g => g.Count > 1))
        {
            var members = group.ToHashSet();
            var lines = new List<string> { "cycle: " + string.Join(" → ", ShortestCycle(group[0], members)) };
            foreach (var from in group)
                foreach (var (to, example) in _uses[from].Where(u => members.Contains(u.Key)))
                    lines.Add($"  {from} → {to} ({example})");
            found.Add(string.Join(Environment.NewLine, lines));
        }
        return found;
    }

    /// <summary>
    /// Breadth-first search inside the group: the first use leading back to start closes a shortest
    /// cycle through start. That cycle may leave out other members, whose uses Cycles lists beneath
    /// it.
    /// </summary>
    private List<string> ShortestCycle(string start, HashSet<string> members)
    {
        // Serves as both the visited set and the way back. Start is never a key, because meeting
        // it again ends the search.
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var next in _uses[at].Keys.Where(members.Contains))
            {
                if (next == start)
                {
                    // Rebuilt from the end: for A → B → C → A the path grows from C to B, C to A,
                    // B, C, and start is then added once more.
                    var path = new List<string> { at };
                    while (path[0] != start) path.Insert(0, cameFrom[path[0]]);
                    path.Add(start);
                    return path;
                }
                if (cameFrom.TryAdd(next, at)) queue.Enqueue(next);
            }
        }
        // Not reached for a strongly connected group of two or more, where some path leads back to
        // start.
        return [start];
    }

    private List<List<string>> StronglyConnected()
    {
        // Tarjan's algorithm over the folders, in name order so the report reads the same every run.
        var index = new Dictionary<string, int>();
        // The smallest visit number known to be reachable from a folder through folders still on
        // the stack.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();

        void Visit(string folder)
        {
            // The count is read before the folder is inserted, so numbering starts at 0.
            index[folder] = low[folder] = index.Count;
            stack.Push(folder);
            onStack.Add(folder);
            // Folders already off the stack belong to a finished group and must not lower the
            // number, or separate groups would merge.
            foreach (var next in _uses[folder].Keys)
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[folder] = Math.Min(low[folder], low[next]);
                }
                else if (onStack.Contains(next))
                    low[folder] = Math.Min(low[folder], index[next]);
            }
            // Only the first visited folder of a group keeps its own number. With A (0) → B (1) →
            // A, B's low drops to 0 and B returns here; A then pops both.
            if (low[folder] != index[folder]) return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            } while (member != folder);
            // Popping yields reverse visit order; sorting fixes group[0], where Cycles starts its
            // path.
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }

        foreach (var folder in Folders)
            if (!index.ContainsKey(folder)) Visit(folder);
        return groups;
    }

    private void Add(string from, string to, string example)
    {
        // Both ends become keys even when they are the same folder, so a folder without uses still
        // appears in the graph.
        if (!_uses.TryGetValue(from, out var targets)) _uses[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!_uses.ContainsKey(to)) _uses[to] = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // The first example stays, so one from the compiled code wins over a using directive for
        // the same pair.
        if (from != to) targets.TryAdd(to, example);
    }

    /// <summary>
    /// The bool is a filler result that the decoder requires; what counts is the call to
    /// GetTypeFromDefinition.
    /// </summary>
    private sealed class Scan(PEReader pe, MetadataReader md, string rootPrefix, FolderGraph graph)
        : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Operand kind by opcode value, which tells Body how many bytes follow each instruction.
        /// Two-byte opcodes have negative keys, as their values exceed the positive range of short.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// The type being scanned, to which Uses charges what it finds. All sets it only after
        /// checking that the type has a folder, which the null-forgiving operator in Uses relies
        /// on.
        /// </summary>
        private TypeDefinitionHandle _current;

        public void All()
        {
            // Nested types are listed here too, so the bodies of lambdas and iterators are reached
            // without descending from their holders.
            foreach (var handle in md.TypeDefinitions)
            {
                if (FolderOf(handle) is not { } folder) continue;
                // Registers the folder even if nothing in it uses another; the empty example is
                // not stored.
                graph.Add(folder, folder, "");
                _current = handle;
                TypeBody(md.GetTypeDefinition(handle));
            }
        }

        /// <summary>
        /// A nested type carries no namespace of its own in metadata, so the outermost holder
        /// decides the folder.
        /// </summary>
        private string? FolderOf(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            while (type.GetDeclaringType() is { IsNil: false } outer) type = md.GetTypeDefinition(outer);
            return FolderIn(md.GetString(type.Namespace), rootPrefix);
        }

        /// <summary>The type's name with those that hold it ("PhysicsWorld.Row"), leaving out compiler-made ones.</summary>
        private string NameOf(TypeDefinitionHandle handle)
        {
            var names = new List<string>();
            for (var type = md.GetTypeDefinition(handle); ; type = md.GetTypeDefinition(type.GetDeclaringType()))
            {
                var name = md.GetString(type.Name);
                // Compiler-made names start with '<'. A closure class inside Start is therefore
                // reported as plain "Start".
                if (!name.StartsWith('<')) names.Insert(0, name);
                if (type.GetDeclaringType().IsNil) break;
            }
            return string.Join(".", names);
        }

        private void Uses(TypeDefinitionHandle target)
        {
            if (FolderOf(target) is { } to) graph.Add(FolderOf(_current)!, to, $"{NameOf(_current)} → {NameOf(target)}");
        }

        private void TypeBody(TypeDefinition type)
        {
            // Nil for interfaces, which Entity lets pass.
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            Attributes(type.GetCustomAttributes());
            Constraints(type.GetGenericParameters());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // Called for its callbacks: each type definition in the signature reaches Uses.
                // The same holds for the other discarded decodes.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            // Property types need no step here, because the accessors are among the methods below.
            foreach (var p in type.GetProperties()) Attributes(md.GetPropertyDefinition(p).GetCustomAttributes());
            foreach (var e in type.GetEvents()) Entity(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes());
                Constraints(method.GetGenericParameters());
                // An address of zero means there is no body, as for abstract methods.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor leads to the attribute's type through its declaring type or parent.
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
        }

        private void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    Entity(md.GetGenericParameterConstraint(c).Type);
        }

        private void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                _ = md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Finally and filter regions have a nil catch type, which Entity skips.
            foreach (var region in body.ExceptionRegions) Entity(region.CatchType);

            var il = body.GetILReader();
            // Each pass must consume exactly one instruction with its operand; a wrong length
            // would make operand bytes read as opcodes.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode: FE 01 becomes 0xFE01, which is -511 as a
                // short and matches the key in Operands.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        // Reading the count has already moved past its own four bytes; three
                        // targets mean 12 more to skip.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSig:
                        // An indirect call names no method, only a signature, so the types in that
                        // signature are what can be recorded.
                        _ = md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()))
                            .DecodeMethodSignature(this, null);
                        break;
                    default: il.Offset += 4; break; // InlineI, InlineBrTarget, InlineString, ShortInlineR
                }
            }
        }

        /// <summary>
        /// Turns any metadata handle into uses, calling itself where one handle wraps another. Nil
        /// is accepted, so callers need not check.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Uses((TypeDefinitionHandle)handle); break;
                case HandleKind.TypeSpecification:
                    _ = md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                // A field or method counts as a use of the type that declares it.
                case HandleKind.FieldDefinition: Uses(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: Uses(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MemberReference:
                    // Covers members of constructed generic types: for new List<Target>() the
                    // parent is the constructed type, and decoding it reaches Target.
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) _ = member.DecodeMethodSignature(this, null);
                    else _ = member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method call has two parts to follow, the method itself and its
                    // type arguments.
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method);
                    _ = instantiation.DecodeSignature(this, null);
                    break;
                default: break; // references to other assemblies, modules
            }
        }

        /// <summary>
        /// The one callback that records a use. Arrays, pointers and generic instantiations have
        /// their element types decoded first, so their own callbacks have nothing left to add.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Uses(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => true;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericTypeParameter(object? genericContext, int index) => true;
        public bool GetGenericMethodParameter(object? genericContext, int index) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
    }
}
