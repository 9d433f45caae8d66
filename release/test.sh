#!/usr/bin/env bash
# The release tests: the packages in dist/ used as a player would use them. The .deb is installed on this machine
# (and removed again), the tarball is unpacked into a folder with a space in its name, the Windows build runs
# under Wine in a fresh prefix, and the macOS bundles are looked into (they cannot run here). Each check prints
# one PASS or FAIL line with its time; the last line is "N passed, N failed". Make dist/ first with
# release/build.sh. Installing the .deb needs root (or sudo without a password); without it those checks are
# skipped with the reason.
# Usage: release/test.sh
set -uo pipefail
cd "$(dirname "$0")/.."
root=$PWD
here=$root/release
dist=$root/dist
build=$root/build/release
screens=$build/screens
export DEBIAN_FRONTEND=noninteractive
# every game run has a time limit, so that a hung window fails its check instead of the whole CI run
xvfb=(timeout 120 xvfb-run -a -s "-screen 0 1280x720x24")

elapsed() { printf '%.1f' "$(echo "$(date +%s.%N) - $1" | bc)"; }
passed=0 failed=0
# check NAME FUNCTION ARGS...: the function runs in a subshell under `set -e`, its output kept for a failure
check() {
  local name=$1; shift
  local t=$(date +%s.%N) log=$tmp/check.log
  ( set -e; "$@" ) >"$log" 2>&1
  local rc=$?
  if ((rc == 0)); then
    echo "PASS  $name ($(elapsed "$t") s)"
    passed=$((passed + 1))
  else
    echo "FAIL  $name ($(elapsed "$t") s)"
    tail -n 30 "$log" | sed 's/^/      /'
    mkdir -p "$build/logs"
    cp "$log" "$build/logs/failed-$(tr -c 'A-Za-z0-9\n' '-' <<<"$name" | tr -s '-').log"
    failed=$((failed + 1))
  fi
  cat "$log" >>"$tmp/all.log"
}
figure() { echo "$*" >>"$tmp/figures"; }
# a screenshot a player would call a picture: many distinct colours, not a blank or one-colour frame
not_blank() {
  local colours
  colours=$(identify -format '%k' "$1")
  echo "$1: $colours distinct colours"
  ((colours >= 1000))
}
# "first frame done N ms after process start" of a game's log
first_frame_ms() { sed -n 's/.*first frame done \([0-9]*\) ms after process start.*/\1/p' "$1" | tail -n 1; }
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR) print v[int((NR + 1) / 2)] }'; }

# --- the Windows build, run inside the Xvfb of its own -------------------------------------------------------
# Called as `release/test.sh --wine-inside TMP VERSION`: the outer run starts it under xvfb-run, so that wineboot,
# the wineserver and the game's window share one display, which goes away with it.
if [[ ${1:-} == --wine-inside ]]; then
  tmp=$2 version=$3
  # Under Wine 8 the .NET runtime's write-xor-execute mapping breaks when the finalizer frees code the runtime
  # emitted: the window dies after its first frame with "Internal CLR error (0x80131506)" in
  # DynamicResolver+DestroyScout.Finalize, every time, and runs with W^X off (release/wine-wx shows it without the
  # game). That is Wine's limit, not Windows': only these Wine runs turn it off (see the README's Releases).
  export WINEPREFIX=$tmp/wine WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml=" DOTNET_EnableWriteXorExecute=0
  c=$WINEPREFIX/drive_c
  game=$c/Games/vexaldin-$version-win-x64
  # started from its own folder, as a double-click starts it
  win() { (cd "$game" && timeout 120 wine "$game/vexaldin.exe" "$@"); }
  boot() {
    timeout 300 wineboot -i
    timeout 300 wineserver -w
    # a Wine user's Windows has no Korean or Japanese font; one copies a CJK font in, as here
    cp /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc "$c/windows/Fonts/"
    mkdir -p "$c/Games"
    unzip -q "$dist/vexaldin-$version-win-x64.zip" -d "$c/Games"
    test -f "$game/vexaldin.exe"
  }
  check "wine: a fresh prefix boots and the zip unpacks into it" boot
  version_line() {
    local out
    out=$(win --version | tr -d '\r')
    echo "$out"
    [[ $out == "vexaldin $version (commit "*")" ]]
  }
  check "wine: vexaldin.exe --version prints to the console it was started from" version_line
  appdata() { ls -d "$c"/users/*/AppData/Roaming/Vexaldin 2>/dev/null | grep -v /Public/ | head -n 1; }
  headless() {
    win --headless --seconds 2
    local dir
    dir=$(appdata)
    echo "saves in ${dir#"$c"/}"
    test -s "$dir/prefs.json"
  }
  check "wine: headless run, its saves in the Wine user's AppData\\Roaming\\Vexaldin" headless
  roundtrip() {
    win --export-save | tr -d '\r' >"$c/exported.txt"
    test "$(wc -l <"$c/exported.txt")" -eq 1
    test "$(wc -c <"$c/exported.txt")" -gt 100
    win --data-dir 'C:\roundtrip' --import-save 'C:\exported.txt'
    win --data-dir 'C:\roundtrip' --export-save | tr -d '\r' >"$c/again.txt"
    echo "exported $(wc -c <"$c/exported.txt") bytes, imported, exported again"
    cmp "$c/exported.txt" "$c/again.txt"
  }
  check "wine: --export-save then --import-save into another data folder gives the same save" roundtrip
  # start-up beside the published Linux build on this same display, interleaved, three runs each
  window() {
    local i t0 line
    for i in 1 2 3; do
      t0=$(date +%s%3N)
      timeout 120 "$build/linux-x64/vexaldin" --seconds 2 --data-dir "$tmp/published-$i" >/dev/null 2>&1
      first_frame_ms "$tmp/published-$i/vexaldin.log" >>"$tmp/published-ms"
      line=$(grep -m 1 'first frame done' "$tmp/published-$i/vexaldin.log")
      echo $(($(date -d "${line:0:23}" +%s%3N) - t0)) >>"$tmp/published-launch-ms"
      t0=$(date +%s%3N)
      win --seconds 3 --data-dir "C:\\window-$i" --screenshot "C:\\window-$i.png"
      first_frame_ms "$c/window-$i/vexaldin.log" >>"$tmp/wine-ms"
      line=$(grep -m 1 'first frame done' "$c/window-$i/vexaldin.log")
      echo $(($(date -d "${line:0:23}" +%s%3N) - t0)) >>"$tmp/wine-launch-ms"
    done
    grep -h 'first frame done' "$c"/window-*/vexaldin.log
    cp "$c/window-1.png" "$screens/wine.png"
    not_blank "$c/window-1.png"
  }
  check "wine: the window runs and its screenshot is a picture" window
  figure "first frame, Windows build under Wine (ms after process start): $(median <"$tmp/wine-ms") (runs: $(paste -sd' ' "$tmp/wine-ms"))"
  figure "first frame, Windows build under Wine (ms after the wine command): $(median <"$tmp/wine-launch-ms") (runs: $(paste -sd' ' "$tmp/wine-launch-ms"))"
  figure "first frame, published Linux build, same display (ms after process start): $(median <"$tmp/published-ms") (runs: $(paste -sd' ' "$tmp/published-ms"))"
  figure "first frame, published Linux build, same display (ms after the command): $(median <"$tmp/published-launch-ms") (runs: $(paste -sd' ' "$tmp/published-launch-ms"))"
  wineserver -k 2>/dev/null || true
  echo "$passed passed, $failed failed"
  exit 0
fi

# --- the outer run -----------------------------------------------------------------------------------------
deb=$(ls "$dist"/vexaldin_*_amd64.deb 2>/dev/null | head -n 1)
if [[ -z $deb ]]; then
  echo "release/test.sh: no dist/vexaldin_*_amd64.deb: run release/build.sh first" >&2
  echo "0 passed, 1 failed"
  exit 1
fi
version=$(basename "$deb" | sed 's/^vexaldin_\(.*\)_amd64\.deb$/\1/')
tmp=$(mktemp -d /tmp/vexaldin-release.XXXXXX)
mkdir -p "$screens"
: >"$tmp/figures"
start_all=$(date +%s.%N)
as_root=()
if ((EUID != 0)); then
  sudo -n true 2>/dev/null && as_root=(sudo -n)
fi
installed_here=0
cleanup() {
  if ((installed_here)); then "${as_root[@]}" apt-get purge -y -qq vexaldin </dev/null >/dev/null 2>&1; fi
  WINEPREFIX=$tmp/wine wineserver -k 2>/dev/null
  rm -rf "$tmp"
}
trap cleanup EXIT
trap 'exit 130' INT TERM
echo "release tests of $version ($(cd "$dist" && ls | wc -l) files in dist/)"

sums() { (cd "$dist" && sha256sum -c SHA256SUMS); }
check "dist: SHA256SUMS matches every package" sums

# --- the .deb --------------------------------------------------------------------------------------------------
lint() { lintian --fail-on error --tag-display-limit 0 "$deb"; }
check "deb: lintian reports no errors" lint

# Every library the bundled natives link or open, and every font the game asks fontconfig for, is in a package
# that Depends names; and every Depends entry is one of those.
depends() {
  local ex=$tmp/deb-contents pkgs=$tmp/needed-packages f lib path font
  dpkg-deb -x "$deb" "$ex"
  : >"$pkgs"
  resolve() { # a file (or a library's soname) -> its Debian package
    local p=$1 owner
    # (awk reads to the end: a reader that stops early would kill ldconfig with SIGPIPE, and pipefail the check)
    [[ $p == /* ]] || p=$(ldconfig -p | awk -v l="$p" '$1 == l && /x86-64/ && !found { found = $NF } END { print found }')
    [[ -n $p ]] || { echo "nothing on this machine provides $1" >&2; return 1; }
    # dpkg knows a library by the path it installed, which may be the link or its target, in /lib or /usr/lib
    for q in "$p" "$(readlink -f "$p")" "${p/#\/usr\/lib\//\/lib\/}" "$(readlink -f "$p" | sed 's:^/usr/lib/:/lib/:')"; do
      owner=$(dpkg -S "$q" 2>/dev/null | awk -F: 'NR == 1 { print $1 }') && [[ -n $owner ]] && { echo "$owner"; return 0; }
    done
    echo "no package owns $p" >&2
    return 1
  }
  for f in "$ex"/usr/lib/vexaldin/*.so "$ex"/usr/lib/vexaldin/vexaldin; do
    for lib in $(objdump -p "$f" | awk '/NEEDED/ { print $2 }'); do
      [[ -e $ex/usr/lib/vexaldin/$lib ]] && continue
      resolve "$lib" | tee -a "$pkgs" | sed "s|^|$(basename "$f") links $lib: |" >>"$tmp/needed-why"
    done
  done
  sort -u -t: -k2,2 "$tmp/needed-why"
  # opened at run time: GLFW's X11 and OpenGL, miniaudio's ALSA, the runtime's ICU and OpenSSL
  for lib in libGL.so.1 libX11.so.6 libXext.so.6 libXcursor.so.1 libXrandr.so.2 libXinerama.so.1 libXi.so.6 \
    libasound.so.2 "$(ldconfig -p | awk '$1 ~ /^libicuuc\.so\.[0-9]+$/ && !found { found = $1 } END { print found }')" libssl.so.3; do
    echo "opened $lib: $(resolve "$lib")"
    resolve "$lib" >>"$pkgs"
  done
  echo "fc-match: $(resolve "$(command -v fc-match)")"
  resolve "$(command -v fc-match)" >>"$pkgs"
  for font in ko ja latin; do
    case $font in latin) path=$(fc-match -f '%{file}' 'sans-serif:lang=en') ;; *) path=$(fc-match -f '%{file}' ":lang=$font") ;; esac
    echo "font for $font: $path: $(resolve "$path")"
    resolve "$path" >>"$pkgs"
  done
  local field group ok member p
  field=$(dpkg-deb -f "$deb" Depends)
  echo "Depends: $field"
  local members
  members=$(tr ',|' '\n\n' <<<"$field" | sed -e 's/([^)]*)//g' -e 's/ //g')
  for p in $(sort -u "$pkgs"); do
    grep -qxF "$p" <<<"$members" || { echo "needed but not in Depends: $p"; return 1; }
  done
  # each entry (a package or its alternatives for other releases) holds one that is needed here
  IFS=',' read -ra groups <<<"$field"
  for group in "${groups[@]}"; do
    ok=0
    for member in $(tr '|' ' ' <<<"$group" | sed 's/([^)]*)//g'); do
      if grep -qxF "$member" "$pkgs"; then ok=1; fi
    done
    ((ok)) || { echo "in Depends but nothing needs it: $group"; return 1; }
  done
}
check "deb: Depends names exactly the libraries and fonts the game uses" depends

deb_ready=0
if ((EUID != 0 && ${#as_root[@]} == 0)); then
  echo "SKIP  deb: installing needs root or sudo without a password"
elif dpkg -s vexaldin >/dev/null 2>&1; then
  echo "SKIP  deb: vexaldin is already installed on this machine; these checks would remove it"
else
  # one release test run at a time installs the package
  exec 9>/tmp/vexaldin-release-test.lock
  flock -w 900 9
  install_deb() {
    "${as_root[@]}" apt-get install -y -qq --no-install-recommends "$deb" </dev/null
    dpkg -s vexaldin | grep -E '^(Status|Version|Installed-Size):'
    dpkg -s vexaldin | grep -q 'Status: install ok installed'
  }
  check "deb: apt-get install ./$(basename "$deb")" install_deb
  if dpkg -s vexaldin >/dev/null 2>&1; then installed_here=1 deb_ready=1; fi
fi

if ((deb_ready)); then
  figure "installed size, .deb: $(dpkg -s vexaldin | sed -n 's/^Installed-Size: //p') KiB"
  on_path() {
    local out
    test "$(command -v vexaldin)" = /usr/bin/vexaldin
    out=$(vexaldin --version)
    echo "$out"
    [[ $out == "vexaldin $version (commit "*")" ]]
  }
  check "deb: vexaldin on the PATH prints its version" on_path
  headless() {
    vexaldin --headless --seconds 2 --data-dir "$tmp/deb-data"
    test -s "$tmp/deb-data/prefs.json"
  }
  check "deb: vexaldin runs headless" headless
  # the installed game and the published build, started in turn, three times each
  window() {
    local i
    for i in 1 2 3; do
      "${xvfb[@]}" "$build/linux-x64/vexaldin" --seconds 2 --data-dir "$tmp/pub-$i" >/dev/null 2>&1
      first_frame_ms "$tmp/pub-$i/vexaldin.log" >>"$tmp/pub-ms"
      "${xvfb[@]}" vexaldin --seconds 3 --data-dir "$tmp/deb-$i" --screenshot "$tmp/deb-$i.png"
      first_frame_ms "$tmp/deb-$i/vexaldin.log" >>"$tmp/deb-ms"
    done
    grep -h 'first frame done' "$tmp"/deb-*/vexaldin.log
    cp "$tmp/deb-1.png" "$screens/deb.png"
    not_blank "$tmp/deb-1.png"
  }
  check "deb: vexaldin opens its window under Xvfb and its screenshot is a picture" window
  figure "first frame, installed .deb (ms after process start): $(median <"$tmp/deb-ms") (runs: $(paste -sd' ' "$tmp/deb-ms"))"
  figure "first frame, published build (ms after process start): $(median <"$tmp/pub-ms") (runs: $(paste -sd' ' "$tmp/pub-ms"))"
  wm_class() {
    "${xvfb[@]}" sh -c '
      vexaldin --seconds 6 --data-dir "$1" & game=$!
      id=$(timeout 5 xdotool search --sync --class "^Vexaldin\$" | head -n 1)
      echo "window $id: $(xprop -id "$id" WM_CLASS)"
      wait $game
      test -n "$id"' - "$tmp/wmclass-data"
  }
  check "deb: the window's class is the menu entry's StartupWMClass (Vexaldin)" wm_class
  # What the running window really maps: each library outside the game's folder must come with Depends or
  # with what those depend on (an installed machine's closure); PulseAudio aside, which the sound library tries
  # before ALSA and does without.
  mapped() {
    "${xvfb[@]}" sh -c '
      vexaldin --seconds 5 --data-dir "$1" >"$1.out" 2>&1 & game=$!
      sleep 3.5
      grep -o "/[^ ]*\.so[.0-9]*" /proc/$game/maps | sort -u >"$2"
      wait $game
      status=$?
      echo "the game exited with status $status"
      [ $status -eq 0 ] || tail -n 20 "$1.out"
      exit $status' - "$tmp/mapped-data" "$tmp/mapped"
    test -s "$tmp/mapped"
    local firsts closure pulse f pkg n=0 aside=0
    firsts=$(dpkg-deb -f "$deb" Depends | tr ',' '\n' | while read -r group; do
      for m in $(tr '|' ' ' <<<"$group"); do dpkg -s "$m" >/dev/null 2>&1 && { echo "$m"; break; }; done
    done)
    closure_of() { # the installed packages that the given ones depend on, themselves included
      local out try
      # another apt run on this machine may hold its lists half-written for a moment: try again
      for try in 1 2 3; do
        out=$(apt-cache depends --recurse --installed --no-recommends --no-suggests --no-conflicts --no-breaks \
          --no-replaces --no-enhances "$@") && break
        sleep 2
      done
      [[ -n $out ]] || { echo "apt-cache depends gave nothing for $*"; return 1; }
      sed -n -e 's/^ *\(Pre\)\{0,1\}Depends: <\{0,1\}\([^>]*\)>\{0,1\}$/\2/p' -e '/^[a-z0-9]/p' <<<"$out" |
        sed 's/:.*//' | sort -u
    }
    closure=$(closure_of $firsts)
    pulse=$(closure_of libpulse0 || true)
    echo "$(wc -l <"$tmp/mapped") libraries mapped; Depends and what they depend on: $(wc -l <<<"$closure") packages"
    for f in $(grep -v '^/usr/lib/vexaldin/' "$tmp/mapped"); do
      # dpkg may know the file by its /lib name (a merged /usr); one it does not know at all fails the check
      pkg=$(dpkg -S "$f" 2>/dev/null | awk -F: 'NR == 1 { print $1 }' || true)
      [[ -n $pkg ]] || pkg=$(dpkg -S "$(readlink -f "$f" | sed 's:^/usr/lib/:/lib/:')" 2>/dev/null | awk -F: 'NR == 1 { print $1 }' || true)
      [[ -n $pkg ]] || { echo "mapped $f, which no package owns"; return 1; }
      n=$((n + 1))
      grep -qxF "$pkg" <<<"$closure" && continue
      if grep -qxF "$pkg" <<<"$pulse"; then aside=$((aside + 1)); continue; fi
      echo "mapped $f of $pkg, which Depends does not bring"
      return 1
    done
    echo "$n libraries mapped outside /usr/lib/vexaldin: $((n - aside)) from Depends or what they depend on, $aside of PulseAudio's"
  }
  check "deb: every library the running window maps comes with Depends" mapped
  entry=/usr/share/applications/org.vexaldin.Vexaldin.desktop
  menu_entry() {
    desktop-file-validate "$entry"
    local exec icon s
    exec=$(sed -n 's/^Exec=\([^ ]*\).*/\1/p' "$entry")
    icon=$(sed -n 's/^Icon=//p' "$entry")
    grep -qx 'StartupWMClass=Vexaldin' "$entry"
    echo "Exec $exec -> $(command -v "$exec")"
    command -v "$exec"
    for s in 16 24 32 48 64 128 256 512; do
      test "$(identify -format '%wx%h' "/usr/share/icons/hicolor/${s}x$s/apps/$icon.png")" = "${s}x$s"
    done
    echo "Icon $icon in hicolor at 16 to 512 px"
  }
  check "deb: the menu entry validates, its Exec is on the PATH and its Icon in hicolor" menu_entry
  metainfo() { appstreamcli validate --no-net --explain /usr/share/metainfo/org.vexaldin.Vexaldin.metainfo.xml; }
  check "deb: the AppStream metainfo validates" metainfo
  # a player's saved game, where the game keeps it: ~/.local/share/vexaldin
  player=$tmp/player
  keeps_saves() {
    mkdir -p "$player"
    env -u XDG_DATA_HOME HOME="$player" vexaldin --headless --seconds 2
    local save=$player/.local/share/vexaldin/prefs.json sum
    test -s "$save"
    sum=$(sha256sum <"$save")
    "${as_root[@]}" apt-get remove -y -qq vexaldin </dev/null
    test ! -e /usr/lib/vexaldin/vexaldin
    test ! -e /usr/bin/vexaldin
    test "$(sha256sum <"$save")" = "$sum"
    echo "after apt-get remove: $(ls "$player/.local/share/vexaldin" | tr '\n' ' ')"
    # a package without configuration files is gone at its removal already: then there is nothing to purge
    if dpkg-query -W vexaldin >/dev/null 2>&1; then "${as_root[@]}" apt-get purge -y -qq vexaldin </dev/null; fi
    if dpkg -s vexaldin >/dev/null 2>&1; then echo "still installed after purge"; return 1; fi
    test "$(sha256sum <"$save")" = "$sum"
    echo "after apt-get purge: $(ls "$player/.local/share/vexaldin" | tr '\n' ' ')"
  }
  check "deb: apt-get remove and purge leave the player's saves in ~/.local/share/vexaldin" keeps_saves
  dpkg -s vexaldin >/dev/null 2>&1 || installed_here=0
fi

# --- the tarball ------------------------------------------------------------------------------------------------
tarball=$dist/vexaldin-$version-linux-x64.tar.gz
games="$tmp/My Games"
tar_dir="$games/vexaldin-$version-linux-x64"
unpack() {
  mkdir -p "$games"
  tar -xzf "$tarball" -C "$games"
  test -x "$tar_dir/vexaldin"
  test -f "$tar_dir/vexaldin.desktop"
  test -f "$tar_dir/icons/vexaldin-256.png"
  du -sk "$tar_dir" | cut -f1 >"$tmp/tar-kb"
}
check "tarball: unpacks into a folder with a space, with its menu entry and icons" unpack
figure "installed size, tarball: $(cat "$tmp/tar-kb" 2>/dev/null) KiB"
tar_headless() {
  cd /
  "$tar_dir/vexaldin" --headless --seconds 2 --data-dir "$tmp/tar data"
  test -s "$tmp/tar data/prefs.json"
}
check "tarball: runs headless from there" tar_headless
tar_window() {
  cd /
  "${xvfb[@]}" "$tar_dir/vexaldin" --seconds 3 --data-dir "$tmp/tar window" --screenshot "$tmp/tar.png"
  cp "$tmp/tar.png" "$screens/tarball.png"
  not_blank "$tmp/tar.png"
}
check "tarball: opens its window there and its screenshot is a picture" tar_window
tar_menu() {
  local home=$tmp/tar-home exec entry
  mkdir -p "$home"
  env -u XDG_DATA_HOME HOME="$home" "$tar_dir/add-to-menu.sh"
  entry=$home/.local/share/applications/org.vexaldin.Vexaldin.desktop
  desktop-file-validate "$entry"
  grep '^Exec=' "$entry"
  # the quoted path, its desktop-entry escapes undone
  exec=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry" | sed -e 's/\\\\\(.\)/\1/g')
  test "$exec" = "$tar_dir/vexaldin"
  "$exec" --headless --seconds 1 --data-dir "$tmp/tar menu"
  test -f "$home/.local/share/icons/hicolor/512x512/apps/vexaldin.png"
  env -u XDG_DATA_HOME HOME="$home" "$tar_dir/add-to-menu.sh" --remove
  test ! -e "$entry"
}
check "tarball: add-to-menu.sh writes a valid entry whose Exec runs the game, and takes it out again" tar_menu

# --- Windows ----------------------------------------------------------------------------------------------------
winzip=$dist/vexaldin-$version-win-x64.zip
win_exe() {
  unzip -q "$winzip" -d "$tmp/winzip"
  du -sk "$tmp/winzip" | cut -f1 >"$tmp/win-kb"
  /usr/bin/python3 "$here/checkbuild.py" pe "$tmp/winzip/vexaldin-$version-win-x64/vexaldin.exe" "$version" \
    "$build/icons/vexaldin.ico"
}
check "windows: vexaldin.exe opens no console, embeds the icon and the version" win_exe
figure "installed size, Windows folder: $(cat "$tmp/win-kb" 2>/dev/null) KiB"
t=$(date +%s.%N)
timeout 900 xvfb-run -a -s "-screen 0 1280x720x24" "$0" --wine-inside "$tmp" "$version" >"$tmp/wine.out" 2>&1
grep -v -E '^[0-9]+ passed, [0-9]+ failed$' "$tmp/wine.out" | grep -E '^(PASS|FAIL|      )' || true
read -r wp wf < <(sed -n 's/^\([0-9]*\) passed, \([0-9]*\) failed$/\1 \2/p' "$tmp/wine.out" | tail -n 1)
if [[ -z ${wp:-} ]]; then
  echo "FAIL  wine: the Wine tests did not finish ($(elapsed "$t") s)"
  tail -n 20 "$tmp/wine.out" | sed 's/^/      /'
  wf=1 wp=0
fi
passed=$((passed + wp)) failed=$((failed + wf))
figure "Wine tests, fresh prefix included: $(elapsed "$t") s"

# --- macOS ------------------------------------------------------------------------------------------------------
for arch in arm64 x64; do
  mac() { /usr/bin/python3 "$here/checkbuild.py" mac "$dist/vexaldin-$version-osx-$arch.zip" "$arch" "$version"; }
  check "macos $arch: Vexaldin.app's Info.plist, icon, executable bit and $arch natives" mac
done

# --- figures ------------------------------------------------------------------------------------------------------
for f in "$dist"/*.deb "$dist"/*.tar.gz "$dist"/*.zip; do
  figure "compressed size, $(basename "$f"): $(($(stat -c %s "$f") / 1024)) KiB"
done
for arch in arm64 x64; do
  figure "installed size, Vexaldin.app $arch: $(unzip -l "$dist/vexaldin-$version-osx-$arch.zip" | tail -n 1 | awk '{ print int($1 / 1024) }') KiB"
done
figure "release tests: $(elapsed "$start_all") s"
echo "figures:"
sed 's/^/  /' "$tmp/figures"
echo "$passed passed, $failed failed"
((failed == 0))
