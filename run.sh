#!/usr/bin/env bash
# Builds the client and opens its window. Installs what it needs from Debian when missing: a CJK font, and Xvfb
# when there is no display (the play-through then plays alone on the virtual display and saves a screenshot).
# Extra arguments go to the program (see README).
set -eu
cd "$(dirname "$0")"

has_display() {
  [ -n "${WAYLAND_DISPLAY:-}" ] && return 0
  [ -n "${DISPLAY:-}" ] || return 1
  case "$DISPLAY" in
    :*) n=${DISPLAY#:}; n=${n%%.*}; [ -e "/tmp/.X11-unix/X$n" ] ;;
    *) return 0 ;;
  esac
}

need=()
fc-list 2>/dev/null | grep -qi DroidSansFallback || need+=(fonts-droid-fallback)
fc-list 2>/dev/null | grep -q DejaVuSans || need+=(fonts-dejavu-core)
# the curl downloader loads libcurl by name (Debian 13 and later call the package libcurl4t64)
if ! ldconfig -p 2>/dev/null | grep -q 'libcurl\.so\.4 '; then
  if apt-cache show libcurl4t64 >/dev/null 2>&1; then need+=(libcurl4t64); else need+=(libcurl4); fi
fi
if ! has_display; then
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
fi
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  sudo=""
  [ "$(id -u)" = 0 ] || sudo=sudo
  $sudo apt-get update -qq && $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null \
    || echo "warning: could not install ${need[*]}"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Client/Client.csproj -c Release -nologo -v q
client=(dotnet src/Client/bin/Release/net10.0/Client.dll)

# without --server the game channel talks to the loopback game server (and its gateway), stopped on exit
loopback=""
printf '%s\n' "$@" | grep -q -- '^--server' || {
  dotnet build tools/LoopbackServer/LoopbackServer.csproj -c Release -nologo -v q
  log=$(mktemp)
  dotnet tools/LoopbackServer/bin/Release/net10.0/LoopbackServer.dll 0 >"$log" 2>&1 &
  loopback=$!
  trap 'kill $loopback 2>/dev/null; rm -f "$log"' EXIT
  port=""
  for _ in $(seq 100); do
    port=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$log")
    [ -n "$port" ] && break
    sleep 0.1
  done
  # the same server answers the development gateway, which names it as the game host, and the login notice
  if [ -n "$port" ]; then set -- --server "127.0.0.1:$port" --gateway "http://127.0.0.1:$port/GateWays/get?version=0.1&channel=10000" "$@"
  else echo "warning: the loopback game server did not start"; fi
}

# without --update-server the start-up update talks to the loopback update host (the sample patch), stopped on exit
update=""
printf '%s\n' "$@" | grep -q -- '^--update-server' || {
  dotnet build tools/UpdateServer/UpdateServer.csproj -c Release -nologo -v q
  ulog=$(mktemp)
  game=$(printf '%s\n' "$@" | sed -n '/^--server$/{n;p;q}')
  dotnet tools/UpdateServer/bin/Release/net10.0/UpdateServer.dll --content content ${game:+--game "$game"} >"$ulog" 2>&1 &
  update=$!
  trap 'kill $update 2>/dev/null; rm -f "$ulog"; [ -z "$loopback" ] || { kill $loopback 2>/dev/null; rm -f "$log"; }' EXIT
  uport=""
  for _ in $(seq 100); do
    uport=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$ulog")
    [ -n "$uport" ] && break
    sleep 0.1
  done
  if [ -n "$uport" ]; then set -- --update-server "127.0.0.1:$uport" "$@"; else echo "warning: the loopback update host did not start"; fi
}

if has_display; then
  "${client[@]}" "$@"
  exit $?
fi

echo "No display: running on a virtual display (Xvfb); the play-through plays alone (--autoplay) unless --sample is given, and without --headless or --screenshot a screenshot goes to screenshot.png"
for n in $(seq 90 120); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    trap 'kill $xvfb 2>/dev/null; [ -z "$loopback" ] || { kill $loopback 2>/dev/null; rm -f "$log"; }; [ -z "$update" ] || { kill $update 2>/dev/null; rm -f "$ulog"; }' EXIT
    export DISPLAY=":$n"
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    break
  fi
done
args=("$@")
# (options go in front: what follows a "--" is the launcher's)
# a run without a window has no frame to save (and must not replace a good screenshot)
printf '%s\n' "${args[@]:-}" | grep -qx -- '--screenshot\|--headless' || args=(--screenshot "$(pwd)/screenshot.png" "${args[@]}")
# nobody is there to press Enter: the play-through plays alone, and its script times the screenshot (the hero in the
# level amid the first wave)
printf '%s\n' "${args[@]:-}" | grep -qx -- '--sample\|--autoplay' || args=(--autoplay "${args[@]}")
"${client[@]}" "${args[@]}"
