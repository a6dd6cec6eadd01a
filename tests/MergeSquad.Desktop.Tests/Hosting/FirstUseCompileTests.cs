using MergeSquad.Desktop.Hosting;
using System.Runtime;

namespace MergeSquad.Desktop.Tests.Hosting;

public class FirstUseCompileTests
{
    private const string P = "MergeSquad.Desktop.Tests.Hosting.FirstUseCompileTests+Probe";

    public static TheoryData<string, int> Entries => new()
    {
        { $"System.Collections.Generic.List`1[{P}]:Reverse()", 1 },
        { $"System.Collections.Generic.List`1[{P}]:Reverse(int,int)", 1 },
        { $"System.Collections.Generic.Dictionary`2+KeyCollection[{P},int]:get_Count()", 1 },
        // Overloads alike in name and parameter count are all compiled: the list does not tell them apart.
        { $"System.Collections.Generic.Dictionary`2[System.ValueTuple`2[{P},int],{P}]:.ctor(int)", 4 },
        { $"System.Array:Empty[{P}]()", 1 },
        { $"System.Array:Empty[{P}[]]()", 1 },
        { "System.Collections.Generic.List`1[ushort]:Reverse()", 1 },
        { "System.Collections.Generic.List`1[System.__Canon]:Reverse()", 1 },
        { $"System.Collections.Generic.List`1[{P}]:IndexOf({P},int)", 1 },
        { $"System.Collections.Generic.List`1[{P}]:IndexOf({P})", 1 },
        // Stale or broken entries compile nothing.
        { "MergeSquad.Gone.Type:Method()", 0 },
        { "System.Collections.Generic.List`1[int]:NoSuchMethod()", 0 },
        { "System.Collections.Generic.List`1[MergeSquad.Gone.Struct]:Reverse()", 0 },
        { "System.Collections.Generic.List`1[int]:Reverse(int)", 0 },
        { "not an entry", 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryCompilesTheMethodsItNames(string entry, int methods)
    {
        Assert.Equal(methods, FirstUseCompile.Compile(entry, new FirstUseCompile.TypeNames()));
    }

    [Fact]
    public void CompilingAnEntryRunsTheCompiler()
    {
        // Instantiations over a type only this test uses cannot have been compiled before; both
        // sorts (by comparison and by comparer) have one parameter, so three methods compile.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int methods = FirstUseCompile.CompileAll([$"System.Collections.Generic.List`1[{Only}]:Sort(System.Comparison`1[{Only}])", $"System.Collections.Generic.List`1[{Only}]:TrimExcess()"]);
        Assert.Equal(3, methods);
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) >= before + 3);
    }

    [Fact]
    public void AnInstantiationTheRuntimeRefusesIsSkipped()
    {
        // int is no enum: the runtime throws, and the rest of the list still compiles.
        Assert.Equal(1, FirstUseCompile.CompileAll(["System.Enum:GetValues[int]()", "System.Collections.Generic.List`1[long]:Reverse()"]));
    }

    [Fact]
    public void TheRecordedListStillFitsTheCode()
    {
        IReadOnlyList<string> list = FirstUseCompile.ReadList();
        Assert.NotEmpty(list);
        var names = new FirstUseCompile.TypeNames();
        List<string> lost = list.Where(e =>
        {
            try
            {
                return FirstUseCompile.Compile(e, names) == 0;
            }
            catch (Exception)
            {
                // A refused instantiation is no sign of a stale list.
                return false;
            }
        }).ToList();

        // A few entries are runtime stubs that cannot be asked for by name; most must still resolve.
        Assert.True(lost.Count * 20 < list.Count, $"{lost.Count} of {list.Count} entries resolve to nothing; record the list again. First: {string.Join(" | ", lost.Take(5))}");
    }

    private const string Only = "MergeSquad.Desktop.Tests.Hosting.FirstUseCompileTests+OnlyProbe";

    private readonly record struct Probe(int Value);

    private readonly record struct OnlyProbe(int Value);
}
