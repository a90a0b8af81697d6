namespace Veltrand.DebugPanel;

public sealed partial class TestGuiComponent
{
    /// <summary>The panel's tabs in order; an index at or beyond the count does nothing and has the empty label.</summary>
    public sealed class FunctionTabContainer
    {
        private readonly List<ITestGuiTab> _tabs = [];
        private string[]? _labels;

        public int Count => _tabs.Count;

        public void Add(ITestGuiTab tab)
        {
            ArgumentNullException.ThrowIfNull(tab);
            _tabs.Add(tab);
            _labels = null;
        }

        public void Initialize()
        {
            for (var i = 0; i < _tabs.Count; i++)
            {
                _tabs[i].Initialize();
            }
        }

        public void Initialize(int index) => At(index)?.Initialize();

        public void Reinitialize(int index) => At(index)?.Reinitialize();

        public void Clear(int index) => At(index)?.Clear();

        public void Draw(int index) => At(index)?.Draw();

        public string GetLabel(int index) => At(index)?.Label ?? string.Empty;

        /// <summary>The labels in order, kept between calls so that a pass allocates nothing.</summary>
        public IReadOnlyList<string> GetLabels() => _labels ??= [.. _tabs.Select(t => t.Label)];

        private ITestGuiTab? At(int index) => (uint)index < (uint)_tabs.Count ? _tabs[index] : null;
    }
}
