using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>Where a list's pages come from.</summary>
public interface EndpointLoader
{
    /// <summary>Shows the page at <paramref name="currentLoadedIndex"/> in <paramref name="transform"/>; answers the list's total.</summary>
    Task<int> LoadNew(int currentLoadedIndex, Element transform, Action? clearList);

    /// <summary>How many rows the last page created.</summary>
    int LastPageSize { get; }

    /// <summary>The waiting window the last page showed while it came from the server; none for a cached page.</summary>
    LoadingModal? Loading { get; }
}

/// <summary>A list that can be reloaded by the pull gesture.</summary>
public interface IScrollable
{
    void OnRefresh(Action onFinished);
}

/// <summary>
/// A long server-held list shown 15 rows at a time: pages come from the session hub's cache when it has them
/// and from the server otherwise, the next page loads when the list is scrolled to its end, and a pull reloads
/// everything.
/// </summary>
public sealed class ItemListController : Element, IScrollable
{
    private static readonly ILogger Log = ClientLog.For(nameof(ItemListController));
    private Action? onForceReloadFinished;

    public ItemListController(ScrollView containerScroll)
    {
        Name = "list controller";
        this.containerScroll = containerScroll;
        listContainer = containerScroll.Content;
    }

    public EndpointLoader? endpointLoader { get; private set; }
    public Element listContainer { get; }
    public ScrollView containerScroll { get; }
    public int currentLoadedIndex { get; private set; }
    public bool loading { get; private set; }
    public bool waitForRender { get; private set; }
    public int totalItems { get; private set; }

    public EndpointManager<T> Init<T>(ClientSession session)
    {
        var manager = new EndpointManager<T>(session);
        endpointLoader = manager;
        return manager;
    }

    /// <summary>Shows the list from its start; the old rows stay until the first page is ready.</summary>
    public void Load()
    {
        if (endpointLoader is null) return;
        currentLoadedIndex = 0;
        totalItems = 0;
        LoadItems(Clear);
    }

    public async void LoadItems(Action? clear)
    {
        var session = this.Session();
        if ((totalItems != 0 || currentLoadedIndex > 0) && currentLoadedIndex >= totalItems) return;
        loading = true;
        LoadingModal? shown = null;
        try
        {
            var page = endpointLoader!.LoadNew(currentLoadedIndex, listContainer, clear);
            // The window this page showed, taken before its answer: a load started meanwhile (a reload served
            // from the cache) replaces the loader's, and this page must still close its own.
            shown = endpointLoader.Loading;
            var total = await page;
            totalItems = total;
            // The next page starts after the rows just shown: a cached page can be short (a game added at the
            // top grows the cache by one), and stepping a whole page on would skip the rows in between.
            currentLoadedIndex += endpointLoader.LastPageSize > 0 ? endpointLoader.LastPageSize : Constants.ITEMS_PER_REQUEST;
            // Only the list's own waiting window: another one shown meanwhile (a purchase, a save) stays up.
            shown?.Close();
            waitForRender = true;
        }
        catch (Exception e)
        {
            (shown ?? LoadingModal.Current(session))?.SetError("loading_error", e);
            Log.LogError("Error getting data {Message}", e.Message);
        }
    }

    /// <summary>Removes every row but those that belong to the layout (tagged undeletable).</summary>
    public void Clear()
    {
        foreach (var row in listContainer.Children.ToArray())
            if (row.Name != Constants.TAG_LIST_UNDELETABLE) row.RemoveFromParent();
    }

    public void OnRefresh(Action onFinished)
    {
        var session = this.Session();
        onForceReloadFinished = onFinished;
        // Listen before asking: a reload that completes at once must not finish unheard.
        session.GameManager.OnRefresh += OnRefreshFinished;
        session.GameManager.ReloadData();
    }

    public void OnRefreshFinished()
    {
        onForceReloadFinished?.Invoke();
        onForceReloadFinished = null;
        this.Session().GameManager.OnRefresh -= OnRefreshFinished;
    }

    protected override void OnDetached() => this.Session().GameManager.OnRefresh -= OnRefreshFinished;

    public override void Update()
    {
        // 0 is the bottom of the list and 1 its top.
        var position = 1 - containerScroll.NormalizedPosition;
        if (!loading && containerScroll.MaxOffset > 0 && position < 0.02f) LoadItems(null);
        if (waitForRender)
        {
            loading = false;
            waitForRender = false;
        }
    }

    /// <summary>Pages of one kind of item: from the cache when it holds them, from the server otherwise.</summary>
    public sealed class EndpointManager<T>(ClientSession session) : EndpointLoader
    {
        public ListResult<T>? CachedData { get; set; }
        public Func<int, bool, Task<ListResult<T>>>? SetData { get; set; }
        public Action<T, Element>? OnCreate { get; set; }
        public Action? OnCreated { get; set; }

        public int LastPageSize { get; private set; }

        public LoadingModal? Loading { get; private set; }

        public async Task<int> LoadNew(int index, Element transform, Action? clearList)
        {
            if (CachedData is { } cache && index < cache.Items.Count)
            {
                var count = Math.Min(Constants.ITEMS_PER_REQUEST, Math.Min(cache.Total - index, cache.Items.Count - index));
                var page = new ListResult<T> { Total = cache.Total, Items = cache.Items.GetRange(index, Math.Max(0, count)) };
                Loading = null;
                clearList?.Invoke();
                Create(page, transform);
                return cache.Total;
            }
            Loading = LoadingModal.Show(session, "loading");
            var fetched = await SetData!(index, false);
            clearList?.Invoke();
            Create(fetched, transform);
            return fetched.Total;
        }

        private void Create(ListResult<T> page, Element transform)
        {
            LastPageSize = page.Items.Count;
            foreach (var item in page.Items) OnCreate?.Invoke(item, transform);
            OnCreated?.Invoke();
        }
    }
}
