using Quorvel.Engine;

public sealed partial class DataManager
{
    /// <summary>
    /// Where the player is: the scene ("Lobby" or "CoreGame"), then the lobby page ("Shop", "WheelOfLuck") or
    /// "Game", then one name per open popup. Sent with analytics events joined by "::". Every change is logged.
    /// </summary>
    public sealed class Breadcrumbs
    {
        public const string Separator = "::";

        private readonly List<(string Name, object? Owner)> _locationBreadcrumbs = [];

        /// <summary>The names in order, the scene first.</summary>
        public IReadOnlyList<string> Names => _locationBreadcrumbs.ConvertAll(static e => e.Name);

        public int Count => _locationBreadcrumbs.Count;

        public void Push(string location) => Push(location, null);

        /// <summary>Appends a name that belongs to <paramref name="owner"/> (a popup), so that it can take its own name off again.</summary>
        public void Push(string location, object? owner)
        {
            _locationBreadcrumbs.Add((location ?? "", owner));
            Changed();
        }

        /// <summary>Removes the last name, when there is one.</summary>
        public void Pop()
        {
            if (_locationBreadcrumbs.Count > 0)
            {
                _locationBreadcrumbs.RemoveAt(_locationBreadcrumbs.Count - 1);
            }

            Changed();
        }

        /// <summary>Removes the last name pushed by that owner; false (and no change) when it has none in the trail.</summary>
        public bool Remove(object owner)
        {
            var index = _locationBreadcrumbs.FindLastIndex(e => ReferenceEquals(e.Owner, owner));
            if (index < 0)
            {
                return false;
            }

            _locationBreadcrumbs.RemoveAt(index);
            Changed();
            return true;
        }

        public bool Holds(object owner) => _locationBreadcrumbs.Exists(e => ReferenceEquals(e.Owner, owner));

        /// <summary>The trail of a new scene: its name alone.</summary>
        public void NewScene(string scene)
        {
            _locationBreadcrumbs.Clear();
            _locationBreadcrumbs.Add((scene ?? "", null));
            Changed();
        }

        /// <summary>Keeps the first name only; an empty trail starts with the active scene's name.</summary>
        public void ClearAllButScene()
        {
            var first = _locationBreadcrumbs.Count > 0 ? _locationBreadcrumbs[0] : (ActiveSceneName(), null);
            _locationBreadcrumbs.Clear();
            _locationBreadcrumbs.Add(first);
            Changed();
        }

        /// <summary>The trail at the start of a game: the scene, then "Game".</summary>
        public void NewGame()
        {
            ClearAllButScene();
            Push("Game");
        }

        /// <summary>The trail of a lobby page: the scene, then the page's name.</summary>
        public void LobbyTab(string tab)
        {
            ClearAllButScene();
            Push(tab);
        }

        /// <summary>The names joined by "::"; "" when the trail is empty.</summary>
        public string GetBreadcrumbs() => string.Join(Separator, _locationBreadcrumbs.Select(static e => e.Name));

        public override string ToString() => GetBreadcrumbs();

        private void Changed() => Log.Info("Breadcrumbs - " + GetBreadcrumbs());

        private static string ActiveSceneName() => GameRuntime.HasCurrent ? GameRuntime.Current.Scenes.ActiveScene.Name : "";
    }
}
